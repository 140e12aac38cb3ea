using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Core;

namespace Skyhook.Game.Game.World;

/// <summary>
/// Keeps the aircraft in sight: scenery ("Environment": rocks, arches, gates) that comes between
/// the camera and the aircraft is drawn see-through for as long as it covers it, and turns solid
/// again over <see cref="returnSeconds"/> once it no longer does. The camera follows from behind
/// and above, so a pillar the aircraft has just passed, or the span of an arch it flies under,
/// would otherwise hide it for a moment just when the player steers.
/// </summary>
public class SceneryFade : Component
{
    /// <summary>Frames between two looks for the scenery in the scene: a new level's is found within this.</summary>
    public const int RescanFrames = 30;

    /// <summary>The camera looking at the aircraft; empty takes the scene's main camera.</summary>
    public Transform? viewer;
    /// <summary>What must stay in sight; empty takes the aircraft's body.</summary>
    public Transform? target;
    /// <summary>Half the target's size along its own axes (half span, half height, half length): scenery covering any of it counts.</summary>
    public Vector3 targetExtents = new(3.5f, 0.8f, 2.5f);
    /// <summary>How much of covering scenery is still drawn, 0 (none) to 1 (all).</summary>
    public float seeThroughOpacity = 0.3f;
    /// <summary>Seconds scenery takes to turn solid again once it no longer covers the target.</summary>
    public float returnSeconds = 0.25f;

    private readonly List<MeshRenderer> scenery = new();
    private readonly List<MeshRenderer> found = new();
    private readonly Vector3[] samples = new Vector3[7];
    private int framesToRescan;

    /// <summary>The scenery renderers looked at now (tests and tools).</summary>
    public IReadOnlyList<MeshRenderer> Scenery => scenery;

    protected override void LateUpdate()
    {
        if (--framesToRescan <= 0) Rescan();
        var eye = viewer.IsAlive() ? viewer : Runtime.Current.MainCamera?.Transform;
        var body = target.IsAlive() ? target : AircraftController.Find()?.aircraftTransform;
        if (!eye.IsAlive() || !body.IsAlive()) return;

        var from = eye.Position;
        samples[0] = body.Position;
        var axes = (body.Right * targetExtents.X, body.Up * targetExtents.Y, body.Forward * targetExtents.Z);
        samples[1] = samples[0] + axes.Item1;
        samples[2] = samples[0] - axes.Item1;
        samples[3] = samples[0] + axes.Item2;
        samples[4] = samples[0] - axes.Item2;
        samples[5] = samples[0] + axes.Item3;
        samples[6] = samples[0] - axes.Item3;
        var solidAgain = returnSeconds > 0f ? (1f - seeThroughOpacity) * Time.DeltaTime / returnSeconds : 1f;
        for (var i = scenery.Count - 1; i >= 0; i--)
        {
            var renderer = scenery[i];
            if (!renderer.IsAlive())
            {
                scenery.RemoveAt(i);
                continue;
            }
            if (Covers(renderer, from)) renderer.Opacity = seeThroughOpacity;
            else if (renderer.Opacity < 1f) renderer.Opacity += solidAgain;
        }
    }

    /// <summary>Whether the renderer's mesh box lies on a line of sight from the eye to any sample of the target.</summary>
    private bool Covers(MeshRenderer renderer, Vector3 eye)
    {
        if (renderer.Mesh is not { } mesh || !renderer.IsActiveAndEnabled) return false;
        if (!Matrix4x4.Invert(renderer.Transform.LocalToWorld, out var toLocal)) return false;
        var (min, max) = mesh.Bounds;
        var origin = Vector3.Transform(eye, toLocal);
        for (var i = 0; i < samples.Length; i++)
        {
            // Local space keeps the parameter: 0 at the eye, 1 at the sample.
            var end = Vector3.Transform(samples[i], toLocal);
            if (SegmentHitsBox(origin, end - origin, min, max)) return true;
        }
        return false;
    }

    /// <summary>Slab test of the segment origin + t·direction, t in [0, 1), against an axis-aligned box.</summary>
    internal static bool SegmentHitsBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        // A box the sample itself sits in is not in front of it.
        return enter < 1f;
    }

    private void Rescan()
    {
        framesToRescan = RescanFrames;
        found.Clear();
        var roots = Runtime.Current.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], false);
        // Scenery no longer in the scene's list keeps nothing of its fade.
        foreach (var renderer in scenery)
            if (renderer.IsAlive() && !found.Contains(renderer)) renderer.Opacity = 1f;
        scenery.Clear();
        scenery.AddRange(found);
    }

    private void Collect(SceneObject obj, bool underScenery)
    {
        if (!obj.ActiveInHierarchy) return;
        underScenery |= obj.CompareTag(SceneTags.Environment);
        if (underScenery && obj.GetComponent<MeshRenderer>() is { } renderer) found.Add(renderer);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, underScenery);
    }
}
