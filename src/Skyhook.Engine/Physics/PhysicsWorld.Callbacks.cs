using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyhook.Engine;

// Trigger overlaps are found by a test of our own after each step, because Jitter runs no narrow
// phase between kinematic and static bodies and stops testing sleeping ones. Solid contacts come
// from Jitter's collide events. Callbacks are gathered first and delivered afterwards, sorted by
// the colliders' instance ids, so a callback that changes the world cannot disturb the rest.
internal sealed partial class PhysicsWorld
{
    private enum EventKind { TriggerExit, TriggerEnter, CollisionEnter }

    private readonly record struct PhysicsEvent(EventKind Kind, long Key, Collider A, Collider B);

    private readonly HashSet<ulong> triggerShapes = new();
    private readonly List<Collider> triggers = new();
    private Dictionary<long, (Collider A, Collider B)> touching = new(PairKeys.Instance);
    private Dictionary<long, (Collider A, Collider B)> touchingBefore = new(PairKeys.Instance);
    private readonly List<IDynamicTreeProxy> hits = new();
    private List<PhysicsEvent> events = new();
    private List<PhysicsEvent> delivering = new();

    // Contacts: how many shape pairs of two colliders are in contact, from Jitter's begin/end events.
    private readonly object contactLock = new();
    private readonly List<(ulong, ulong, bool Begin)> contactChanges = new();
    private readonly Dictionary<long, (int Count, int EndedAt)> contactCounts = new();
    private int lingering;
    private int stepNumber;

    /// <summary>
    /// Steps a broken contact lingers before it counts as ended: Jitter drops and re-creates a
    /// contact as a body settles, and a resting body must not report a second contact for it.
    /// </summary>
    public const int ContactGraceSteps = 6;
    private readonly Dictionary<long, int> countChanges = new();
    private readonly HashSet<long> contactsBegun = new();

    // Comparers kept as instances: sorting with a lambda would allocate a wrapper every step.
    private sealed class ContactOrder : IComparer<(ulong, ulong, bool Begin)>
    {
        public static readonly ContactOrder Instance = new();
        public int Compare((ulong, ulong, bool Begin) x, (ulong, ulong, bool Begin) y) =>
            x.Item1 != y.Item1 ? x.Item1.CompareTo(y.Item1) : x.Item2 != y.Item2 ? x.Item2.CompareTo(y.Item2) : x.Begin.CompareTo(y.Begin);
    }

    private sealed class EventOrder : IComparer<PhysicsEvent>
    {
        public static readonly EventOrder Instance = new();
        public int Compare(PhysicsEvent x, PhysicsEvent y) => x.Kind != y.Kind ? x.Kind.CompareTo(y.Kind) : x.Key.CompareTo(y.Key);
    }
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;

    /// <summary>
    /// Pair keys hashed by all their bits: a long's own hash is its halves xor-ed, and instance ids
    /// handed out one after another make a crowd of overlapping triggers share a few buckets.
    /// </summary>
    private sealed class PairKeys : IEqualityComparer<long>
    {
        public static readonly PairKeys Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = a.InstanceId, hi = b.InstanceId;
        if (lo > hi) (lo, hi) = (hi, lo);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- triggers -----------------------------------------------------------------------------

    private void FindTriggerPairs()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        touching.Clear();
        if (triggers.Count > 0) FindTouching();
        foreach (var (key, pair) in touchingBefore)
            if (!touching.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.TriggerExit, key, pair.A, pair.B));
        foreach (var (key, pair) in touching)
            if (!touchingBefore.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.TriggerEnter, key, pair.A, pair.B));
    }

    private readonly List<RigidBodyShape> movingShapes = new();
    private bool movingShapesGathered;

    private void FindTouching()
    {
        var tree = world.DynamicTree;
        movingShapesGathered = false;
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var staticTrigger = trigger.body!.IsStatic;
            var shapes = trigger.shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                // A static zone over the islands finds thousands of static triangles in the tree,
                // none of which it may pair with: it looks through the moving shapes instead,
                // whenever they are fewer than what the tree gave it last time.
                if (staticTrigger && trigger.treeHits > MovingShapes().Count)
                {
                    foreach (var other in movingShapes)
                        if (Overlaps(box, other.WorldBoundingBox)) Consider(trigger, shape, other, staticTrigger);
                    continue;
                }
                hits.Clear();
                tree.Query(hits, box);
                if (staticTrigger) trigger.treeHits = hits.Count;
                for (var h = 0; h < hits.Count; h++)
                    if (hits[h] is RigidBodyShape other) Consider(trigger, shape, other, staticTrigger);
            }
        }
    }

    private List<RigidBodyShape> MovingShapes()
    {
        if (movingShapesGathered) return movingShapes;
        movingShapesGathered = true;
        movingShapes.Clear();
        foreach (var b in movingBodies)
            foreach (var c in b.Colliders)
                movingShapes.AddRange(c.shapes);
        return movingShapes;
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void Consider(Collider trigger, RigidBodyShape shape, RigidBodyShape other, bool staticTrigger)
    {
        if (ReferenceEquals(other.RigidBody, shape.RigidBody)) return;
        // Static against static never reports: dropped before any lookup.
        if (staticTrigger && other.RigidBody.Tag is PhysicsBody { IsStatic: true }) return;
        if (!colliderOfShape.TryGetValue(other.ShapeId, out var otherCollider)) return;
        // Two triggers find each other twice; the pass of the older one tests the pair.
        // (A static pair is never wanted, so the older one's skip of it loses nothing.)
        if (otherCollider.builtTrigger && otherCollider.InstanceId < trigger.InstanceId) return;
        var key = PairKey(trigger, otherCollider);
        if (touching.ContainsKey(key)) return;
        var a = shape.RigidBody;
        var b = other.RigidBody;
        if (!NarrowPhase.Overlap(shape, other, a.Orientation, b.Orientation, a.Position, b.Position)) return;
        touching.Add(key, trigger.InstanceId < otherCollider.InstanceId ? (trigger, otherCollider) : (otherCollider, trigger));
    }

    // ---- contacts -----------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter) => RecordContact(arbiter, begin: true);

    private void OnEndCollide(Arbiter arbiter) => RecordContact(arbiter, begin: false);

    private void RecordContact(Arbiter arbiter, bool begin)
    {
        var key = arbiter.Handle.Data.Key;
        lock (contactLock) contactChanges.Add((key.Key1, key.Key2, begin));
    }

    /// <summary>Turns this step's begin/end events into contact counts per collider pair; a count leaving 0 is a contact begun.</summary>
    private void CollectContacts()
    {
        stepNumber++;
        if (lingering > 0) ExpireContacts();
        if (contactChanges.Count == 0) return;
        countChanges.Clear();
        // Both bodies of a pair raise each event; counting per shape pair once keeps it honest.
        contactChanges.Sort(ContactOrder.Instance);
        contactsBegun.Clear();
        (ulong, ulong, bool) last = default;
        var first = true;
        foreach (var change in contactChanges)
        {
            if (!first && change == last) continue;
            first = false;
            last = change;
            if (!colliderOfShape.TryGetValue(change.Item1, out var a) || !colliderOfShape.TryGetValue(change.Item2, out var b)) continue;
            if (ReferenceEquals(a, b)) continue;
            var key = PairKey(a, b);
            countChanges.TryGetValue(key, out var delta);
            countChanges[key] = delta + (change.Begin ? 1 : -1);
            if (change.Begin && !contactCounts.ContainsKey(key) && contactsBegun.Add(key))
                events.Add(a.InstanceId < b.InstanceId
                    ? new PhysicsEvent(EventKind.CollisionEnter, key, a, b)
                    : new PhysicsEvent(EventKind.CollisionEnter, key, b, a));
        }
        contactChanges.Clear();
        foreach (var (key, delta) in countChanges)
        {
            var had = contactCounts.TryGetValue(key, out var state);
            var count = Math.Max(0, state.Count + delta);
            if (had && state.Count == 0) lingering--;
            if (count > 0) contactCounts[key] = (count, 0);
            else { contactCounts[key] = (0, stepNumber); lingering++; }
        }
    }

    private readonly List<long> goneKeys = new();

    private void ExpireContacts()
    {
        goneKeys.Clear();
        foreach (var (key, state) in contactCounts)
            if (state.Count == 0 && stepNumber - state.EndedAt > ContactGraceSteps) goneKeys.Add(key);
        foreach (var key in goneKeys) contactCounts.Remove(key);
        lingering -= goneKeys.Count;
    }

    /// <summary>A collider leaving the world takes its contacts along (Jitter raises no end event for removed shapes).</summary>
    private void ForgetContactsOf(Collider c)
    {
        if (contactCounts.Count == 0) return;
        var id = (uint)c.InstanceId;
        goneKeys.Clear();
        foreach (var key in contactCounts.Keys)
            if ((uint)(key >> 32) == id || (uint)key == id) goneKeys.Add(key);
        foreach (var key in goneKeys)
        {
            if (contactCounts[key].Count == 0) lingering--;
            contactCounts.Remove(key);
        }
    }

    private void ClearPairs()
    {
        touching.Clear();
        touchingBefore.Clear();
        contactCounts.Clear();
        lingering = 0;
        lock (contactLock) contactChanges.Clear();
        events.Clear();
    }

    // ---- delivery -----------------------------------------------------------------------------

    private void DeliverCallbacks()
    {
        CollectContacts();
        if (events.Count == 0) return;
        events.Sort(EventOrder.Instance);
        // Delivered from a copy: callbacks may enable, disable or destroy colliders.
        (events, delivering) = (delivering, events);
        events.Clear();
        foreach (var e in delivering)
        {
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                    SendTrigger(e.A, e.B, enter: true);
                    SendTrigger(e.B, e.A, enter: true);
                    break;
                case EventKind.TriggerExit:
                    SendTrigger(e.A, e.B, enter: false);
                    SendTrigger(e.B, e.A, enter: false);
                    break;
                case EventKind.CollisionEnter:
                    SendCollision(e.A, e.B);
                    SendCollision(e.B, e.A);
                    break;
            }
        }
        delivering.Clear();
    }

    private static bool CanReceive(Collider c) => !c.IsDestroyed && c.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true };

    private static void SendTrigger(Collider to, Collider other, bool enter)
    {
        if (!CanReceive(to)) return;
        if (enter && (!other.inWorld || !to.inWorld)) return;
        // A trigger volume destroyed with its object (a level torn down while the aircraft sat in
        // its zone) is heard leaving by nobody: by the next step whoever was inside may already be
        // in the next level, and would take it for leaving that level's volume of the same kind.
        // A trigger still hears a destroyed occupant leave, so what it holds stays right.
        if (!enter && other.builtIsTrigger && (other.IsDestroyed || other.SceneObject is not { IsDestroyed: false })) return;
        var owner = to.SceneObject;
        Send(owner, other, enter ? Notify.TriggerEnter : Notify.TriggerExit, null);
        if (to.AttachedRigidbody is { } rb && !ReferenceEquals(rb.SceneObject, owner))
            Send(rb.SceneObject, other, enter ? Notify.TriggerEnter : Notify.TriggerExit, null);
    }

    private static void SendCollision(Collider to, Collider other)
    {
        if (!CanReceive(to) || !to.inWorld || !other.inWorld) return;
        var collision = new Collision(other);
        var owner = to.SceneObject;
        Send(owner, other, Notify.CollisionEnter, collision);
        if (to.AttachedRigidbody is { } rb && !ReferenceEquals(rb.SceneObject, owner))
            Send(rb.SceneObject, other, Notify.CollisionEnter, collision);
    }

    private enum Notify { TriggerEnter, TriggerExit, CollisionEnter }

    private static void Send(SceneObject obj, Collider other, Notify kind, Collision? collision)
    {
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Notify.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Notify.TriggerExit: c.OnTriggerExit(other); break;
                    case Notify.CollisionEnter: c.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{kind} of {c}");
            }
        }
    }

    // ---- filters ------------------------------------------------------------------------------

    private readonly Filters filters;

    /// <summary>
    /// Which shape pairs Jitter may ever test: never two shapes of one body, never a trigger (so
    /// nothing is pushed by one), never two static bodies, and never the bodies of one hierarchy
    /// (a ragdoll's bones and its root) unless a joint between the two asks for it. Installed as
    /// the broad phase's own pair filter, so excluded pairs never enter Jitter's pair list: they
    /// cost neither a test every step nor a candidate in a sweep. Jitter asks again for every
    /// listed pair every step, so a pair that became excluded drops out at once; a pair that
    /// became allowed is listed only when its shapes are put in afresh (<see cref="RefreshStalePairs"/>).
    /// Called from Jitter's worker threads during the step: reads only what the step leaves alone,
    /// and looks nothing up in a table unless a body carries a trigger.
    /// </summary>
    private sealed class Filters(PhysicsWorld owner)
    {
        /// <summary>
        /// While set, every pair passes: Jitter unlists only the pairs its filter passes when a
        /// shape leaves the tree, and pairs listed under an older answer must go too.
        /// </summary>
        public bool passAll;

        public bool Pair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (passAll) return true;
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ja = a.RigidBody;
            var jb = b.RigidBody;
            if (ReferenceEquals(ja, jb)) return false;
            if (ja.Tag is not PhysicsBody ba || jb.Tag is not PhysicsBody bb) return true;
            if ((ba.triggerShapeCount > 0 && owner.triggerShapes.Contains(a.ShapeId))
                || (bb.triggerShapeCount > 0 && owner.triggerShapes.Contains(b.ShapeId))) return false;
            var staticA = ba.IsStatic;
            var staticB = bb.IsStatic;
            if (staticA || staticB) return !(staticA && staticB);
            if (ba.JointedWith(bb, out var collide)) return collide;
            return ba.group == 0 || ba.group != bb.group;
        }
    }

    private readonly List<PhysicsBody> stalePairs = new();

    /// <summary>Notes a body whose pairs the filter may now answer differently.</summary>
    private void PairsChanged(PhysicsBody body)
    {
        if (body.pairsStale || body.removed) return;
        body.pairsStale = true;
        stalePairs.Add(body);
    }

    /// <summary>
    /// Takes the noted bodies' shapes out of the broad phase with all their listed pairs, and puts
    /// them back, which lists the pairs the filter passes now. A body is woken on the way: a
    /// sleeping one would not be tested against anything its new pairs bring.
    /// </summary>
    private void RefreshStalePairs()
    {
        var tree = world.DynamicTree;
        foreach (var body in stalePairs)
        {
            if (body.removed) continue;
            var shapes = body.Jitter.Shapes;
            filters.passAll = true;
            try { for (var i = 0; i < shapes.Count; i++) tree.RemoveProxy(shapes[i]); }
            finally { filters.passAll = false; }
            if (!body.IsStatic) body.Jitter.SetActivationState(true);
            var active = body.Jitter.IsActive;
            for (var i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], active);
        }
        foreach (var body in stalePairs) body.pairsStale = false;
        stalePairs.Clear();
    }
}
