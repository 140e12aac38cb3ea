/*
 * Checks what a copy made by Instantiate shares with its template and what it gets afresh.
 * BuildTemplate makes a small tree whose Linker points both into the tree and out of it, and the
 * tests compare the copy's references with the template's. The host supplies the live scene that
 * copies join, while templates are built with plain constructors and stay outside it.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Engine.Tests.Core;

[Serializable]
public sealed class PoseRecord
{
    public float duration = 0.5f;
    public Transform? target;
}

public sealed class Linker : Component
{
    public Transform? inside;
    public SceneObject? outside;
    public List<Transform> seats = new();
    public PoseRecord pose = new();
    public int counter;
    /// <summary>
    /// Private and without a serialization attribute, so a copy starts at 7 whatever the template
    /// holds.
    /// </summary>
    private int runtimeOnly = 7;
    public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
    public bool awokeWithParent;

    /// <summary>
    /// Tells whether the object already had a parent or a scene at the moment Awake ran.
    /// </summary>
    protected internal override void Awake() => awokeWithParent = Transform.Parent is not null || SceneObject.Scene is not null;
}

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public InstantiateTests() => host.Load("s", _ => { });

    public void Dispose() => host.Dispose();

    private static (SceneObject Template, SceneObject Seat, SceneObject External) BuildTemplate()
    {
        var external = new SceneObject("external");
        var root = new SceneObject("level");
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        var seat = new SceneObject("seat");
        // Parenting comes before the local position is set, because SetParent keeps the world pose
        // and would otherwise rewrite the local one.
        seat.Transform.SetParent(root.Transform);
        seat.Transform.LocalPosition = new Vector3(0, 1, 0);
        var link = root.AddComponent<Linker>();
        link.inside = seat.Transform;
        link.outside = external;
        link.seats.Add(seat.Transform);
        link.pose.target = seat.Transform;
        link.counter = 3;
        link.RuntimeOnly = 99;
        return (root, seat, external);
    }

    [Fact]
    public void Copy_redirects_internal_references_and_keeps_external_ones()
    {
        var (template, seat, external) = BuildTemplate();
        var copy = SceneObject.Instantiate(template);
        var link = copy.GetComponent<Linker>()!;
        var copiedSeat = copy.Transform.GetChild(0);

        Assert.NotSame(seat.Transform, copiedSeat);
        Assert.Same(copiedSeat, link.inside);
        Assert.Same(copiedSeat, link.seats[0]);
        Assert.Same(copiedSeat, link.pose.target);
        // The nested record must be a new object; if it were shared, redirecting its target would
        // change the template too.
        Assert.NotSame(template.GetComponent<Linker>()!.pose, link.pose);
        Assert.Same(external, link.outside);
        Assert.Equal(3, link.counter);
        Assert.Equal(7, link.RuntimeOnly); // private state starts fresh
        // The copied root keeps 5, 0, 0 and the seat adds 0, 1, 0, giving 5, 1, 0.
        Assert.Equal(new Vector3(5, 1, 0), copiedSeat.Position);
    }

    [Fact]
    public void Components_of_the_copy_wake_inside_the_call_and_the_template_never_does()
    {
        Probe.Journal.Clear();
        var template = new SceneObject("t");
        template.AddComponent<Probe>().label = "P";
        // The template is in no scene, so adding a component wakes nothing.
        Assert.Empty(Probe.Journal);

        var copy = SceneObject.Instantiate(template);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, Probe.Journal);
        Assert.True(copy.GetComponent<Linker>() is null);
        Assert.Null(template.Scene);
        Assert.Same(host.Scene, copy.Scene);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_the_template_local_pose()
    {
        var parent = SceneObject.Create("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var template = new SceneObject("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = SceneObject.Instantiate(template, parent.Transform);
        // The local 1, 0, 0 is applied under the parent at 0, 10, 0. Keeping the world pose, as
        // SetParent does, would give 1, 0, 0 instead.
        Assert.Equal(new Vector3(1, 10, 0), copy.Transform.Position);
    }
}
