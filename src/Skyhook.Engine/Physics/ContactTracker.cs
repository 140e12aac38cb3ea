using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Physics;

/// <summary>
/// What touches what, and the callbacks that follow. Trigger overlaps are found by a test of our
/// own after each step, because Jitter runs no narrow phase between kinematic and static bodies
/// and stops testing sleeping ones. Solid contacts come from Jitter's collide events. Callbacks
/// are gathered first and delivered afterwards, sorted by the colliders' instance ids, so a
/// callback that changes the world cannot disturb the rest.
/// </summary>
internal sealed class ContactTracker(World world, Dictionary<ulong, ColliderState> colliderOfShape)
{
    private enum EventKind { TriggerExit, TriggerEnter, CollisionEnter }

    // Sorted by their own order rather than through a comparer object: the sort then compares
    // inline, and a crowd landing at once brings thousands of contacts to sort in one step.
    private readonly record struct PhysicsEvent(EventKind Kind, long Key, Collider A, Collider B) : IComparable<PhysicsEvent>
    {
        public int CompareTo(PhysicsEvent other) => Kind != other.Kind ? Kind.CompareTo(other.Kind) : Key.CompareTo(other.Key);
    }

    /// <summary>A begin or end event of Jitter's for the shape pair (A, B).</summary>
    private readonly record struct ContactChange(ulong A, ulong B, bool Begin);

    private readonly List<ColliderState> triggers = new();

    public void AddTrigger(ColliderState c) => triggers.Add(c);

    public void RemoveTrigger(ColliderState c) => triggers.Remove(c);

    /// <summary>A rigid body's collider joined or left the world with these shapes.</summary>
    public void AddMovingShapes(List<RigidBodyShape> shapes) => movingShapes.AddRange(shapes);

    public void RemoveMovingShapes(List<RigidBodyShape> shapes)
    {
        foreach (var s in shapes) movingShapes.Remove(s);
    }

    private Dictionary<long, (Collider A, Collider B)> touching = new(PairKeys.Instance);
    private Dictionary<long, (Collider A, Collider B)> touchingBefore = new(PairKeys.Instance);
    private readonly List<IDynamicTreeProxy> hits = new();
    private List<PhysicsEvent> events = new();
    private List<PhysicsEvent> delivering = new();
    /// <summary>How many events at the front of <see cref="events"/> the contact count has put in order already (see <see cref="DeliverCallbacks"/>).</summary>
    private int eventsInOrder;

    // Contacts: how many shape pairs of two colliders are in contact, from Jitter's begin/end events.
    private readonly List<ContactChange> contactChanges = new();
    private readonly Dictionary<long, ContactCount> contactCounts = new(PairKeys.Instance);
    /// <summary>The collider pairs whose count this step's events change, each once.</summary>
    private readonly List<long> touchedPairs = new();
    private int stepNumber;

    /// <summary>
    /// One collider pair's contacts: how many of their shape pairs touch, when that last fell to
    /// 0, and this step's change to it, gathered over its shape pairs' events before it is applied.
    /// </summary>
    private struct ContactCount
    {
        public int Count;
        public int EndedAt;
        /// <summary>The step that listed the pair (a pair new in this step has begun, unless it only ended).</summary>
        public int ListedAt;
        public int TouchedAt;
        public int Delta;
        public bool BegunNow;
    }

    /// <summary>
    /// Each contact count that fell to 0, with the step it did, oldest first: its grace runs out
    /// in that order, so expiry looks at the few whose time is up instead of at every pair in
    /// contact (thousands under a crowd at rest). An entry whose pair touched again, or ended
    /// again later, no longer matches the pair's state and is passed over.
    /// </summary>
    private readonly Queue<(long Key, int EndedAt)> endedContacts = new();

    /// <summary>
    /// Steps a broken contact lingers before it counts as ended: Jitter drops and re-creates a
    /// contact as a body settles, and a resting body must not report a second contact for it.
    /// </summary>
    public const int ContactGraceSteps = 6;
    private int reservedFor;

    /// <summary>
    /// Sizes the contact tables for a world of this many moving bodies, once, as they arrive:
    /// grown a step at a time instead, they would allocate through the frames in which a crowd
    /// lands, which are the frames that can least afford it.
    /// </summary>
    public void Reserve(int movingBodies)
    {
        if (movingBodies <= reservedFor) return;
        reservedFor = Math.Max(movingBodies, reservedFor * 2);
        var pairs = reservedFor * 4;
        contactCounts.EnsureCapacity(pairs);
        touchedPairs.EnsureCapacity(pairs);
        overlapTests.EnsureCapacity(pairs);
        overlapTestsBefore.EnsureCapacity(pairs);
        contactChanges.EnsureCapacity(pairs);
        endedContacts.EnsureCapacity(pairs);
        events.EnsureCapacity(reservedFor);
        delivering.EnsureCapacity(reservedFor);
        // Bones whose colliders come on as a jointed body goes limp must not grow the list mid-flight.
        movingShapes.EnsureCapacity(reservedFor * 2);
    }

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

    private static long PairKey(Collider a, Collider b) => PairKey(a.InstanceId, b.InstanceId);

    private static long PairKey(int lo, int hi)
    {
        if (lo > hi) (lo, hi) = (hi, lo);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- triggers -----------------------------------------------------------------------------

    public void FindTriggerPairs()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        touching.Clear();
        (overlapTests, overlapTestsBefore) = (overlapTestsBefore, overlapTests);
        overlapTests.Clear();
        if (triggers.Count > 0) FindTouching();
        foreach (var (key, pair) in touchingBefore)
            if (!touching.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.TriggerExit, key, pair.A, pair.B));
        foreach (var (key, pair) in touching)
            if (!touchingBefore.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.TriggerEnter, key, pair.A, pair.B));
    }

    /// <summary>Shapes of every rigid body's colliders, kept as they come and go (a static trigger's pass may look through them).</summary>
    private readonly List<RigidBodyShape> movingShapes = new();

    private void FindTouching()
    {
        var tree = world.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var staticTrigger = trigger.Body!.IsStatic;
            var shapes = trigger.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                // A static zone over mesh scenery finds thousands of static triangles in the tree,
                // none of which it may pair with: it looks through the moving shapes instead,
                // whenever they are fewer than what the tree gave it last time.
                if (staticTrigger && trigger.TreeHits > movingShapes.Count)
                {
                    foreach (var other in movingShapes)
                        if (Overlaps(box, other.WorldBoundingBox)) Consider(trigger, shape, other, staticTrigger);
                    continue;
                }
                hits.Clear();
                tree.Query(hits, box);
                if (staticTrigger) trigger.TreeHits = hits.Count;
                for (var h = 0; h < hits.Count; h++)
                    if (hits[h] is RigidBodyShape other) Consider(trigger, shape, other, staticTrigger);
            }
        }
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void Consider(ColliderState triggerState, RigidBodyShape shape, RigidBodyShape other, bool staticTrigger)
    {
        var trigger = triggerState.Collider;
        if (ReferenceEquals(other.RigidBody, shape.RigidBody)) return;
        // Static against static never reports: dropped before any lookup.
        if (staticTrigger && other.RigidBody.Tag is PhysicsBody { IsStatic: true }) return;
        if (!colliderOfShape.TryGetValue(other.ShapeId, out var otherState)) return;
        var otherCollider = otherState.Collider;
        // Two triggers find each other twice; the pass of the older one tests the pair.
        // (A static pair is never wanted, so the older one's skip of it loses nothing.)
        if (otherState.BuiltTrigger && otherCollider.InstanceId < trigger.InstanceId) return;
        var key = PairKey(trigger, otherCollider);
        if (touching.ContainsKey(key)) return;
        // The tree's boxes are padded for motion; the shapes' own boxes often rule a pair out
        // before the far dearer overlap test.
        if (!Overlaps(shape.WorldBoundingBox, other.WorldBoundingBox)) return;
        if (!ShapesOverlap(shape, other)) return;
        touching.Add(key, trigger.InstanceId < otherCollider.InstanceId ? (trigger, otherCollider) : (otherCollider, trigger));
    }

    /// <summary>The overlap test of two shapes at their bodies' poses, and its answer.</summary>
    private readonly record struct OverlapTest(JVector PositionA, JQuaternion OrientationA, JVector PositionB, JQuaternion OrientationB, bool Overlap);

    // Last step's answers per shape pair. Most pairs a trigger finds sit still from one step to
    // the next (a body parked inside its zones, others standing still in one), and the
    // overlap test is most of what this pass costs. A shape is never changed once built (a
    // collider that changes gets new shapes, with new ids), so the same pair at bit-for-bit the
    // same poses gives the same answer. Pairs not tested in a step are forgotten with it.
    private Dictionary<(ulong, ulong), OverlapTest> overlapTests = new();
    private Dictionary<(ulong, ulong), OverlapTest> overlapTestsBefore = new();

    private bool ShapesOverlap(RigidBodyShape shape, RigidBodyShape other)
    {
        var a = shape.RigidBody;
        var b = other.RigidBody;
        var pa = a.Position;
        var qa = a.Orientation;
        var pb = b.Position;
        var qb = b.Orientation;
        var pair = (shape.ShapeId, other.ShapeId);
        if (!overlapTests.TryGetValue(pair, out var test))
        {
            if (overlapTestsBefore.TryGetValue(pair, out test) && Same(test.PositionA, pa) && Same(test.OrientationA, qa)
                && Same(test.PositionB, pb) && Same(test.OrientationB, qb)) { }
            else test = new OverlapTest(pa, qa, pb, qb, NarrowPhase.Overlap(shape, other, qa, qb, pa, pb));
            overlapTests[pair] = test;
        }
        return test.Overlap;
    }

    private static bool Same(in JVector x, in JVector y) => Bits(x.X) == Bits(y.X) && Bits(x.Y) == Bits(y.Y) && Bits(x.Z) == Bits(y.Z);

    private static bool Same(in JQuaternion x, in JQuaternion y) =>
        Bits(x.X) == Bits(y.X) && Bits(x.Y) == Bits(y.Y) && Bits(x.Z) == Bits(y.Z) && Bits(x.W) == Bits(y.W);

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    // ---- contacts -----------------------------------------------------------------------------

    /// <summary>
    /// Jitter's begin and end events of a shape pair, raised on the stepping thread during the
    /// step. Each is raised for both bodies in turn, and nothing else is raised between the two:
    /// the second, equal to the one just noted, is dropped.
    /// </summary>
    public void RecordContact(Arbiter arbiter, bool begin)
    {
        var key = arbiter.Handle.Data.Key;
        var change = new ContactChange(key.Key1, key.Key2, begin);
        var last = contactChanges.Count - 1;
        if (last >= 0 && contactChanges[last] == change) return;
        contactChanges.Add(change);
    }

    /// <summary>
    /// Turns this step's begin/end events into contact counts per collider pair; a pair not
    /// known before the step that begins is a contact begun. Once per stage, before the trigger
    /// pass and delivery. Reads only Jitter's events and the tracker's own tables, so it may run
    /// on a worker beside the pose write-back. The order of the events does not matter: each
    /// pair's changes are summed before they are applied, and the callbacks are sorted.
    /// </summary>
    public void CollectContacts()
    {
        eventsInOrder = 0;
        stepNumber++;
        if (endedContacts.Count > 0) ExpireContacts();
        if (contactChanges.Count == 0) return;
        var step = stepNumber;
        touchedPairs.Clear();
        var begun = 0;
        var changes = CollectionsMarshal.AsSpan(contactChanges);
        for (var i = 0; i < changes.Length; i++)
        {
            var change = changes[i];
            if (!colliderOfShape.TryGetValue(change.A, out var stateA) || !colliderOfShape.TryGetValue(change.B, out var stateB)) continue;
            if (ReferenceEquals(stateA, stateB)) continue;
            var key = PairKey(stateA.ColliderId, stateB.ColliderId);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contactCounts, key, out var known);
            if (!known) pair.ListedAt = step;
            if (pair.TouchedAt != step)
            {
                pair.TouchedAt = step;
                pair.Delta = 0;
                pair.BegunNow = false;
                touchedPairs.Add(key);
            }
            if (!change.Begin) { pair.Delta--; continue; }
            pair.Delta++;
            if (pair.ListedAt != step || pair.BegunNow) continue;
            pair.BegunNow = true;
            begun++;
            var a = stateA.Collider;
            var b = stateB.Collider;
            events.Add(a.InstanceId < b.InstanceId
                ? new PhysicsEvent(EventKind.CollisionEnter, key, a, b)
                : new PhysicsEvent(EventKind.CollisionEnter, key, b, a));
        }
        contactChanges.Clear();
        // Sorted here, beside the write-back, rather than on the stage's thread before delivery.
        if (events.Count > 0 && events.Count == begun)
        {
            events.Sort();
            eventsInOrder = events.Count;
        }
        foreach (var key in touchedPairs)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(contactCounts, key);
            var count = Math.Max(0, pair.Count + pair.Delta);
            pair.Count = count;
            if (count > 0) pair.EndedAt = 0;
            else
            {
                pair.EndedAt = step;
                endedContacts.Enqueue((key, step));
            }
        }
    }

    private readonly List<long> goneKeys = new();

    private void ExpireContacts()
    {
        while (endedContacts.TryPeek(out var ended) && stepNumber - ended.EndedAt > ContactGraceSteps)
        {
            endedContacts.Dequeue();
            if (contactCounts.TryGetValue(ended.Key, out var state) && state.Count == 0 && state.EndedAt == ended.EndedAt)
                contactCounts.Remove(ended.Key);
        }
    }

    /// <summary>A collider leaving the world takes its contacts along (Jitter raises no end event for removed shapes).</summary>
    public void ForgetContactsOf(Collider c)
    {
        if (contactCounts.Count == 0) return;
        var id = (uint)c.InstanceId;
        goneKeys.Clear();
        foreach (var key in contactCounts.Keys)
            if ((uint)(key >> 32) == id || (uint)key == id) goneKeys.Add(key);
        foreach (var key in goneKeys) contactCounts.Remove(key);
    }

    public void Clear()
    {
        triggers.Clear();
        movingShapes.Clear();
        touching.Clear();
        touchingBefore.Clear();
        overlapTests.Clear();
        overlapTestsBefore.Clear();
        contactCounts.Clear();
        endedContacts.Clear();
        contactChanges.Clear();
        events.Clear();
        eventsInOrder = 0;
    }

    // ---- delivery -----------------------------------------------------------------------------

    /// <summary>
    /// Delivers the stage's callbacks in the order of their kinds (trigger exits, trigger
    /// entries, contacts) and, within a kind, of the colliders' ids. The contacts come first in
    /// the list, already in order; the trigger pass's events after them are put in order here.
    /// </summary>
    public void DeliverCallbacks()
    {
        if (events.Count == 0) return;
        var contactsInOrder = Math.Min(eventsInOrder, events.Count);
        eventsInOrder = 0;
        events.Sort(contactsInOrder, events.Count - contactsInOrder, null);
        // Delivered from a copy: callbacks may enable, disable or destroy colliders.
        (events, delivering) = (delivering, events);
        events.Clear();
        for (var i = contactsInOrder; i < delivering.Count; i++) Deliver(delivering[i]);
        for (var i = 0; i < contactsInOrder; i++) Deliver(delivering[i]);
        delivering.Clear();
    }

    private static void Deliver(in PhysicsEvent e)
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

    private static bool CanReceive(Collider c) => !c.IsDestroyed && c.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true };

    private static void SendTrigger(Collider to, Collider other, bool enter)
    {
        if (!CanReceive(to)) return;
        if (enter && (!other.InWorld || !to.InWorld)) return;
        // A trigger volume destroyed with its object (a part of the scene torn down while a body sat in
        // its zone) is heard leaving by nobody: by the next step whoever was inside may already be
        // in what replaced it, and would take it for leaving the new volume of the same kind.
        // A trigger still hears a destroyed occupant leave, so what it holds stays right.
        if (!enter && other.PhysicsState is { BuiltIsTrigger: true } && (other.IsDestroyed || other.SceneObject is not { IsDestroyed: false })) return;
        var owner = to.SceneObject;
        Send(owner, other, enter ? Notify.TriggerEnter : Notify.TriggerExit);
        if (to.AttachedRigidbody is { } rb && !ReferenceEquals(rb.SceneObject, owner))
            Send(rb.SceneObject, other, enter ? Notify.TriggerEnter : Notify.TriggerExit);
    }

    private static void SendCollision(Collider to, Collider other)
    {
        if (!CanReceive(to) || !to.InWorld || !other.InWorld) return;
        // Most contacts (bones on the ground, crates on crates) reach nobody: they cost no look
        // at the objects' components, and no collision is made for them.
        var owner = to.SceneObject;
        var body = to.AttachedRigidbody?.SceneObject;
        if (owner.CollisionHandlers == 0 && (body is null || body.CollisionHandlers == 0)) return;
        // Made for the first component that handles contacts, and shared with the rest.
        Collision? collision = null;
        Send(owner, other, Notify.CollisionEnter, ref collision);
        if (body is not null && !ReferenceEquals(body, owner)) Send(body, other, Notify.CollisionEnter, ref collision);
    }

    private enum Notify { TriggerEnter, TriggerExit, CollisionEnter }

    private static void Send(SceneObject obj, Collider other, Notify kind)
    {
        Collision? none = null;
        Send(obj, other, kind, ref none);
    }

    private static void Send(SceneObject obj, Collider other, Notify kind, ref Collision? collision)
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
                    case Notify.CollisionEnter:
                        if (!c.HandlesCollisionEvents) break;
                        c.OnCollisionEnter(collision ??= new Collision(other));
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{kind} of {c}");
            }
        }
    }
}
