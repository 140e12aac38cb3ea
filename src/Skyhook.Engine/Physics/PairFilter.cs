using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Which shape pairs Jitter may ever test: never two shapes of one body, never a trigger (so
/// nothing is pushed by one), never two static bodies, and never the bodies of one hierarchy
/// (a ragdoll's bones and its root) unless a joint between the two asks for it. Installed as
/// the broad phase's own pair filter, so excluded pairs never enter Jitter's pair list: they
/// cost neither a test every step nor a candidate in a sweep. Jitter asks again for every
/// listed pair every step, so a pair that became excluded drops out at once; a pair that
/// became allowed is listed only when its shapes are put in afresh (<see cref="RefreshStale"/>).
/// </summary>
internal sealed class PairFilter(World world, HashSet<ulong> triggerShapes)
{
    /// <summary>
    /// While set, every pair passes: Jitter unlists only the pairs its filter passes when a
    /// shape leaves the tree, and pairs listed under an older answer must go too.
    /// </summary>
    private bool passAll;

    private readonly List<PhysicsBody> stale = new();

    public bool HasStale => stale.Count > 0;

    /// <summary>
    /// Called from Jitter's worker threads during the step: reads only what the step leaves
    /// alone, and looks nothing up in a table unless a body carries a trigger.
    /// </summary>
    public bool Pair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (passAll) return true;
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ReferenceEquals(ja, jb)) return false;
        if (ja.Tag is not PhysicsBody ba || jb.Tag is not PhysicsBody bb) return true;
        if ((ba.TriggerShapeCount > 0 && triggerShapes.Contains(a.ShapeId))
            || (bb.TriggerShapeCount > 0 && triggerShapes.Contains(b.ShapeId))) return false;
        var staticA = ba.IsStatic;
        var staticB = bb.IsStatic;
        if (staticA || staticB) return !(staticA && staticB);
        var apart = ba.Group == 0 || ba.Group != bb.Group;
        // Most pairs asked about are of different hierarchies (a crowd's bones against each
        // other's), and almost no joint holds two: their joints need not be walked.
        if (apart && !ba.JointedAcrossGroups && !bb.JointedAcrossGroups) return true;
        if (ba.JointedWith(bb, out var collide)) return collide;
        return apart;
    }

    /// <summary>Notes a body whose pairs the filter may now answer differently.</summary>
    public void Changed(PhysicsBody body)
    {
        if (body.PairsStale || body.Removed) return;
        body.PairsStale = true;
        stale.Add(body);
    }

    /// <summary>
    /// Takes the noted bodies' shapes out of the broad phase with all their listed pairs, and puts
    /// them back, which lists the pairs the filter passes now. A body is woken on the way: a
    /// sleeping one would not be tested against anything its new pairs bring.
    /// </summary>
    public void RefreshStale()
    {
        var tree = world.DynamicTree;
        foreach (var body in stale)
        {
            if (body.Removed) continue;
            var shapes = body.Jitter.Shapes;
            passAll = true;
            try { for (var i = 0; i < shapes.Count; i++) tree.RemoveProxy(shapes[i]); }
            finally { passAll = false; }
            if (!body.IsStatic) body.Jitter.SetActivationState(true);
            var active = body.Jitter.IsActive;
            for (var i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], active);
        }
        foreach (var body in stale) body.PairsStale = false;
        stale.Clear();
    }

    public void Clear() => stale.Clear();
}
