/*
 * Gives the physics tests a world to step: the constructor starts a seeded host and loads an empty
 * scene, the static helpers fill it, and Step advances it. The helpers add roots to the scene of
 * Runtime.Current rather than to an instance, so a test creates its PhysicsScene first.
 * ContactRecorder, put on an object, turns its callbacks into text that tests compare.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Services;
using Skyhook.Engine.Tests.Services;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>A headless runtime with an empty scene, a captured log and helpers to put bodies in it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs and disposed after the host, so the capture spans
    /// the host's whole life.
    /// </summary>
    private readonly LogCapture log = new(LogLevel.Warning);

    public PhysicsScene()
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        Host.Load("physics", _ => { });
    }

    public HeadlessHost Host { get; }

    public IEnumerable<string> Warnings => log.At(LogLevel.Warning);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// The position is local: under a parent at (0, 3, 0), (0.5, 0, 0) ends up at (0.5, 3, 0), as
    /// the pose is not kept when parenting.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        if (parent is null) Runtime.Current.Scene.AddRoot(o);
        else o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<SphereCollider>().radius = radius;
        Runtime.Current.Scene.AddRoot(o);
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool kinematic = false, bool gravity = true)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    public void Dispose()
    {
        Host.Dispose();
        log.Dispose();
    }
}

/// <summary>Writes every physics callback of its object into a journal, with the other object's name.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Journal = new();

    /// <summary>
    /// Matches by prefix, case-sensitively: "enter" counts every entry into a trigger, "enter
    /// mover" those by objects whose names begin with "mover".
    /// </summary>
    public int Count(string prefix) => Journal.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Tests compare these strings whole and in order, so their wording is part of the contract.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Journal.Add("enter " + other.SceneObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Journal.Add("exit " + other.SceneObject.Name);
    protected internal override void OnCollisionEnter(Collision collision) => Journal.Add("contact " + collision.SceneObject.Name);
}
