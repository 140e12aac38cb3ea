using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Which bodies the world holds and what is attached to each: rigid bodies and the static bodies
/// of colliders without one come and go with their components, colliders are attached to the
/// nearest body above them (their shapes built, rebuilt when they change, and taken back when
/// they leave), masses are worked out from what a body owns, and the bodies are kept in the
/// order the body sync passes over them.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsWorld owner;
    private readonly World world;
    private readonly ContactTracker contacts;
    private readonly Action<Jitter2.Dynamics.Arbiter> onBeginCollide;
    private readonly Action<Jitter2.Dynamics.Arbiter> onEndCollide;
    private readonly Action<PhysicsBody> onSettingsChanged;

    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<ColliderState> colliders = new();
    private readonly Dictionary<Transform, PhysicsBody> bodyOfTransform = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<PhysicsBody> massChanged = new();
    private readonly List<ColliderState> changedColliders = new();
    private readonly List<int> groupStarts = new();
    private BodyMotion[] motions = Array.Empty<BodyMotion>();
    private Transform[] groupTops = Array.Empty<Transform>();
    private readonly List<Transform> parentedTops = new();
    private int parentedTopsAt;
    private bool parentedTopsKnown;
    private bool hierarchyDirty = true;

    public BodyRegistry(PhysicsWorld owner, World world, ContactTracker contacts, Dictionary<ulong, ColliderState> colliderOfShape)
    {
        ColliderOfShape = colliderOfShape;
        this.owner = owner;
        this.world = world;
        this.contacts = contacts;
        onBeginCollide = arbiter => contacts.RecordContact(arbiter, begin: true);
        onEndCollide = arbiter => contacts.RecordContact(arbiter, begin: false);
        onSettingsChanged = body => owner.Sync.SettingsChanged(body);
    }

    /// <summary>The collider each shape in the world belongs to, by shape id.</summary>
    public Dictionary<ulong, ColliderState> ColliderOfShape { get; }

    /// <summary>Ids of the trigger shapes in the world, which the pair filter keeps out of Jitter's pairs.</summary>
    public HashSet<ulong> TriggerShapes { get; } = new();

    public List<PhysicsBody> StaticBodies => staticBodies;

    /// <summary>Rigid bodies by hierarchy: group by group, parents before children (see <see cref="RefreshHierarchy"/>).</summary>
    public List<PhysicsBody> MovingBodies => movingBodies;

    /// <summary>Where each group of <see cref="MovingBodies"/> starts, and their end.</summary>
    public List<int> GroupStarts => groupStarts;

    /// <summary>The motions of <see cref="MovingBodies"/>, in the same order.</summary>
    public BodyMotion[] Motions => motions;

    /// <summary>The transform of each group's first body (its top).</summary>
    public Transform[] GroupTops => groupTops;

    /// <summary>
    /// The group tops that have a parent. Looked for again only after some transform's parent
    /// changed: each top is an object of its own, and visiting hundreds of them twice a step
    /// for the few that sit under another object costs more than the visit's work.
    /// </summary>
    public List<Transform> ParentedGroupTops
    {
        get
        {
            var changes = Transform.ParentChanges;
            if (parentedTopsKnown && changes == parentedTopsAt) return parentedTops;
            parentedTops.Clear();
            foreach (var top in groupTops)
                if (top.Parent is not null) parentedTops.Add(top);
            parentedTopsAt = changes;
            parentedTopsKnown = true;
            return parentedTops;
        }
    }

    public int Count => staticBodies.Count + movingBodies.Count;

    public bool HierarchyDirty => hierarchyDirty;

    public void HierarchyChanged() => hierarchyDirty = true;

    // ---- rigid bodies ----------------------------------------------------------------------

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.PhysicsBody is not null) return;
        var jitter = world.CreateRigidBody();
        var body = new PhysicsBody(jitter, rb.Transform, rb, onSettingsChanged);
        body.Motion.Begin(); // the motion type is handed over with the rest of the settings
        body.Motion.NoteParent();
        body.Motion.ApplySettings(owner.Sync, RigidbodySettings.All);
        var (v, w) = rb.TakePendingVelocity();
        if (!rb.IsKinematic)
        {
            if (v != Vector3.Zero) jitter.Velocity = v.ToJitter();
            if (w != Vector3.Zero) jitter.AngularVelocity = w.ToJitter();
        }
        jitter.BeginCollide += onBeginCollide;
        jitter.EndCollide += onEndCollide;
        rb.PhysicsBody = body;
        movingBodies.Add(body);
        bodyOfTransform[rb.Transform] = body;
        // Joints waiting for this body may be built at the next step, which refreshes the hierarchy.
        hierarchyDirty = true;

        // Colliders already in the world below this body now belong to it.
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var collider in colliderScratch)
        {
            var c = collider.PhysicsState;
            if (c is null || !c.InWorld || collider.AlwaysStatic || !ReferenceEquals(NearestBody(collider), body)) continue;
            var old = c.Body;
            Detach(c);
            if (old is not null && old.IsStatic) RemoveBody(old);
            Attach(c, body);
        }
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.PhysicsBody;
        if (body is null) return;
        rb.PhysicsBody = null;
        var owned = body.Colliders.ToArray();
        foreach (var c in owned) Detach(c);
        RemoveBody(body);
        // Colliders still enabled fall back to the next body up, or become static.
        foreach (var c in owned)
            if (c.InWorld) Attach(c, NearestBody(c.Collider) ?? CreateStaticBody(c.Collider));
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (!body.MarkRemoved()) return;
        foreach (var j in body.Joints.ToArray()) owner.Joints.Unbuild(j, pend: j.Joint.IsActiveAndEnabled);
        body.Jitter.BeginCollide -= onBeginCollide;
        body.Jitter.EndCollide -= onEndCollide;
        owner.Sync.Forget(body);
        if (!body.IsStatic)
        {
            movingBodies.Remove(body);
            bodyOfTransform.Remove(body.Transform);
            hierarchyDirty = true;
        }
        else
        {
            staticBodies.Remove(body);
        }
        world.Remove(body.Jitter);
    }

    private static PhysicsBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb?.PhysicsBody is { } b) return b;
        }
        return null;
    }

    // ---- colliders ---------------------------------------------------------------------------

    public void AddCollider(Collider collider)
    {
        var c = collider.PhysicsState ??= new ColliderState(collider);
        if (c.InWorld) return;
        c.InWorld = true;
        colliders.Add(c);
        var body = collider.AlwaysStatic ? null : NearestBody(collider);
        // A mesh collider is built at the next step, so the component that supplies its mesh
        // (a deformed mesh baked at set-up) can do so after the collider has been enabled.
        Attach(c, body ?? CreateStaticBody(collider), build: !collider.AlwaysStatic);
    }

    public void RemoveCollider(Collider collider)
    {
        var c = collider.PhysicsState;
        if (c is null || !c.InWorld) return;
        c.InWorld = false;
        colliders.Remove(c);
        var body = c.Body;
        Detach(c);
        if (body is null) return;
        if (body.IsStatic) RemoveBody(body);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var jitter = world.CreateRigidBody();
        var body = new PhysicsBody(jitter, c.Transform, null, onSettingsChanged);
        // Placed while still a new dynamic body, then made static: placing a static body wakes
        // it, and a static body awake in Jitter has its shapes refreshed and paired in the broad
        // phase every step (a terrain mesh's thousands of triangles) for as long as anything near
        // it moves.
        body.Motion.Begin();
        jitter.MotionType = MotionType.Static;
        body.Motion.NoteParent();
        jitter.BeginCollide += onBeginCollide;
        jitter.EndCollide += onEndCollide;
        staticBodies.Add(body);
        return body;
    }

    private void Attach(ColliderState c, PhysicsBody body, bool build = true)
    {
        var collider = c.Collider;
        c.Bind(body, deferred: !build);
        body.AddCollider(c);
        MassChanged(body);
        if (!build) return;
        var shape = collider.Shape;
        var scale = collider.Transform.LossyScale;
        var offset = OffsetInBody(collider, body);
        c.Describe(shape, scale);
        shapeScratch.Clear();
        var built = false;
        try { built = ShapeBuilder.Build(collider, shape, scale, shapeScratch); }
        catch (ArgumentException ex) { Log.Warning($"Collider on '{collider.SceneObject.Name}' could not be built: {ex.Message}"); }
        if (!built) { shapeScratch.Clear(); return; }
        var turned = offset != Matrix4x4.Identity;
        var translation = offset.Translation;
        var rotation = Quaternion.CreateFromRotationMatrix(offset);
        foreach (var raw in shapeScratch)
        {
            var s = turned ? new TransformedShape(raw, translation.ToJitter(), rotation.ToJitterMatrix()) : raw;
            c.Shapes.Add(s);
        }
        shapeScratch.Clear();
        // Known as trigger shapes before they enter the broad phase, which lists their pairs at once.
        if (c.BuiltTrigger)
        {
            foreach (var s in c.Shapes) TriggerShapes.Add(s.ShapeId);
            body.TriggerShapeCount += c.Shapes.Count;
            contacts.AddTrigger(c);
        }
        try
        {
            body.Jitter.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        catch (ArgumentException ex)
        {
            // Jitter refuses a bounding box too large for its tree (a size or scale of 1e20),
            // leaving the shapes added before the refused one on the body. Whatever joined is
            // taken back, so nothing of the collider stays half-registered; it stays enabled and
            // joins again once its size changes.
            Log.Warning($"Collider on '{collider.SceneObject.Name}' could not join the physics world ({ex.Message.Split('\n')[0]}); it collides with nothing.");
            Unregister(c, body);
            return;
        }
        foreach (var s in c.Shapes) ColliderOfShape[s.ShapeId] = c;
        if (!body.IsStatic) contacts.AddMovingShapes(c.Shapes);
    }

    private void Unregister(ColliderState c, PhysicsBody body)
    {
        foreach (var s in c.Shapes)
        {
            if (ReferenceEquals(s.RigidBody, body.Jitter)) body.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            TriggerShapes.Remove(s.ShapeId);
        }
        ForgetTrigger(c, body);
        c.Shapes.Clear();
    }

    /// <summary>A built trigger leaving its body: the tracker stops testing it, and the pair filter's count on the body drops with it.</summary>
    private void ForgetTrigger(ColliderState c, PhysicsBody body)
    {
        if (!c.BuiltTrigger) return;
        contacts.RemoveTrigger(c);
        body.TriggerShapeCount -= c.Shapes.Count;
        c.DropTrigger();
    }

    private void Detach(ColliderState c)
    {
        var body = c.Body;
        if (body is null) return;
        if (c.Shapes.Count > 0)
        {
            if (!body.Removed) body.Jitter.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            if (!body.IsStatic) contacts.RemoveMovingShapes(c.Shapes);
            foreach (var s in c.Shapes)
            {
                ColliderOfShape.Remove(s.ShapeId);
                TriggerShapes.Remove(s.ShapeId);
            }
        }
        ForgetTrigger(c, body);
        contacts.ForgetContactsOf(c.Collider);
        c.Unbind();
        body.RemoveCollider(c);
        MassChanged(body);
    }

    /// <summary>The collider's pose in its body's frame (identity when it sits on the body's own object).</summary>
    private static Matrix4x4 OffsetInBody(Collider c, PhysicsBody body)
    {
        if (ReferenceEquals(c.Transform, body.Transform)) return Matrix4x4.Identity;
        var local = Matrix4x4.CreateFromQuaternion(c.Transform.Rotation) * Matrix4x4.CreateTranslation(c.Transform.Position);
        var bodyPose = Matrix4x4.CreateFromQuaternion(body.Transform.Rotation) * Matrix4x4.CreateTranslation(body.Transform.Position);
        return Matrix4x4.Invert(bodyPose, out var inverse) ? local * inverse : Matrix4x4.Identity;
    }

    // ---- changes taken up at the step ----------------------------------------------------------

    // Checked body by body, together with the body's own state: after a world step the caches are
    // cold, and touching each object once is most of what the sync costs.
    public void NoteChangedColliders(List<ColliderState> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Changed()) changedColliders.Add(c);
        }
    }

    public void RebuildChangedColliders()
    {
        foreach (var c in resizedUnseen) c.ResizedUnseen = false;
        resizedUnseen.Clear();
        if (changedColliders.Count == 0) return;
        foreach (var c in changedColliders)
            if (c.InWorld && c.Body is { } body)
            {
                // Rebuilding takes every shape of the collider out of the broad phase and puts
                // new ones in: for a mesh target that shrinks on a beat, a hundred triangles each
                // frame, dearer than the world's whole step. While nothing could reach it within
                // the step, its old shapes stand in unseen, and it is noted again at the next one.
                if (owner.PutOffUnseenResizes && body.IsStatic && c.OnlyResized && c.BoundsFollowScale && !AnythingWithinReach(c))
                {
                    c.ResizedUnseen = true;
                    resizedUnseen.Add(c);
                    continue;
                }
                Rebuild(c, body);
            }
        changedColliders.Clear();
    }

    private void Rebuild(ColliderState c, PhysicsBody body)
    {
        Detach(c);
        Attach(c, body);
    }

    /// <summary>Static colliders resized since their shapes were built, left as they were at the last step because nothing was near.</summary>
    private readonly List<ColliderState> resizedUnseen = new();

    /// <summary>Room left around a resized collider, beyond what a body covers in two steps at its speed, before its rebuild is put off.</summary>
    private const float ReachMargin = 1f;

    /// <summary>True when a shape of a moving body is, or within two steps at its speed could be, near where the resized collider is or will be.</summary>
    private bool AnythingWithinReach(ColliderState c)
    {
        var (min, max) = ResizedReach(c);
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var body = movingBodies[i];
            var colliders = body.Colliders;
            if (colliders.Count == 0) continue;
            var pad = new Vector3(body.Jitter.Velocity.ToNumerics().Length() * PhysicsWorld.StepTime * 2f + ReachMargin);
            for (var k = 0; k < colliders.Count; k++)
            {
                var shapes = colliders[k].Shapes;
                for (var s = 0; s < shapes.Count; s++)
                {
                    var box = shapes[s].WorldBoundingBox;
                    if (Vector3.Max(box.Min.ToNumerics() - pad, min) is var lo && Vector3.Min(box.Max.ToNumerics() + pad, max) is var hi
                        && lo.X <= hi.X && lo.Y <= hi.Y && lo.Z <= hi.Z)
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// A box that holds a resized collider both as built and as it is now: its shapes' box, and
    /// around its object's pivot, which its scale is taken about, the farthest corner of that
    /// box stretched by the largest growth on any axis (which holds it however it is turned).
    /// </summary>
    private static (Vector3 Min, Vector3 Max) ResizedReach(ColliderState c)
    {
        var (min, max) = c.ShapeBounds;
        var pivot = c.Collider.Transform.Position;
        var now = Vector3.Abs(c.Collider.Transform.LossyScale);
        var built = Vector3.Abs(c.BuiltScale);
        var growth = MathF.Max(1f, MathF.Max(Ratio(now.X, built.X), MathF.Max(Ratio(now.Y, built.Y), Ratio(now.Z, built.Z))));
        var far = Vector3.Max(Vector3.Abs(min - pivot), Vector3.Abs(max - pivot)).Length() * growth;
        return (Vector3.Min(min, pivot - new Vector3(far)), Vector3.Max(max, pivot + new Vector3(far)));

        static float Ratio(float now, float built) => built > 0f ? now / built : float.PositiveInfinity;
    }

    /// <summary>
    /// Rebuilds the resized colliders a ray from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> could meet within <paramref name="length"/>, so that it finds
    /// them at their size now rather than as they were last built.
    /// </summary>
    public void RebuildResizedOnRay(Vector3 origin, Vector3 direction, float length)
    {
        for (var i = resizedUnseen.Count - 1; i >= 0; i--)
        {
            var c = resizedUnseen[i];
            if (!c.InWorld || c.Body is not { } body) { c.ResizedUnseen = false; resizedUnseen.RemoveAt(i); continue; }
            var (min, max) = ResizedReach(c);
            if (!RayMeetsBox(origin, direction, length, min, max)) continue;
            resizedUnseen.RemoveAt(i);
            c.ResizedUnseen = false;
            if (c.Changed()) Rebuild(c, body);
        }
    }

    private static bool RayMeetsBox(Vector3 origin, Vector3 direction, float length, Vector3 min, Vector3 max)
    {
        float near = 0f, far = length;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>
    /// Notes a body whose colliders changed. Its mass and inertia are worked out once per step,
    /// from the colliders it owns by then: components start in any order, and a collider that
    /// joins the body above its own for a moment must leave that body as it was.
    /// </summary>
    private void MassChanged(PhysicsBody body)
    {
        if (body.IsStatic || body.Removed || body.MassChanged) return;
        body.MassChanged = true;
        massChanged.Add(body);
    }

    public void RefreshChangedMasses()
    {
        if (massChanged.Count == 0) return;
        foreach (var b in massChanged)
        {
            b.MassChanged = false;
            RefreshMass(b);
        }
        massChanged.Clear();
    }

    public void RefreshMass(PhysicsBody body)
    {
        if (body.IsStatic || body.Removed) return;
        var mass = body.Rigidbody!.Mass;
        body.Jitter.SetMassInertia(mass > 0f ? mass : 1e-3f);
        body.Motion.SetSweepSpeed(SweepSpeed(body));
    }

    /// <summary>The smallest extent of the body's solid shapes, per step: faster than that it may pass through something in one step.</summary>
    private static float SweepSpeed(PhysicsBody body)
    {
        var smallest = float.PositiveInfinity;
        foreach (var c in body.Colliders)
        {
            if (c.Collider.isTrigger) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
                var size = box.Max.ToNumerics() - box.Min.ToNumerics();
                smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }
        return float.IsPositiveInfinity(smallest) ? float.PositiveInfinity : smallest / PhysicsWorld.StepTime;
    }

    /// <summary>Depths (parents write back before children) and collision groups, after the hierarchy changed.</summary>
    public void RefreshHierarchy()
    {
        hierarchyDirty = false;
        foreach (var b in movingBodies)
        {
            var depth = 0;
            var top = b;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            {
                depth++;
                if (bodyOfTransform.TryGetValue(t, out var above)) top = above;
            }
            var group = top.Transform.InstanceId;
            // Bodies that left a hierarchy may now collide with their old neighbours; ones that
            // joined one stop at once, but their listed pairs are dropped too.
            if (group != b.Group) owner.Pairs.Changed(b);
            b.Place(depth, group);
        }
        foreach (var b in movingBodies) b.NoteJointsAcrossGroups();
        // By hierarchy, parents first: a body's ancestors with bodies share its group, so this
        // writes parents before children, and it visits each ragdoll's objects together.
        movingBodies.Sort(static (x, y) =>
            x.Group != y.Group ? x.Group.CompareTo(y.Group)
            : x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth)
            : x.Transform.InstanceId.CompareTo(y.Transform.InstanceId));
        groupStarts.Clear();
        for (var i = 0; i < movingBodies.Count; i++)
            if (i == 0 || movingBodies[i].Group != movingBodies[i - 1].Group) groupStarts.Add(i);
        groupStarts.Add(movingBodies.Count);
        if (motions.Length != movingBodies.Count) motions = new BodyMotion[movingBodies.Count];
        for (var i = 0; i < movingBodies.Count; i++) motions[i] = movingBodies[i].Motion;
        if (groupTops.Length != groupStarts.Count - 1) groupTops = new Transform[groupStarts.Count - 1];
        for (var g = 0; g < groupTops.Length; g++) groupTops[g] = movingBodies[groupStarts[g]].Transform;
        parentedTopsKnown = false;
    }

    // ---- scene changes ------------------------------------------------------------------------

    /// <summary>Drops whatever remains once a scene is gone (components left one by one as their objects were destroyed).</summary>
    public void Clear()
    {
        foreach (var b in movingBodies.ToArray()) { if (b.Rigidbody is { } rb) rb.PhysicsBody = null; RemoveBody(b); }
        foreach (var b in staticBodies.ToArray()) RemoveBody(b);
        foreach (var c in colliders) c.Reset();
        colliders.Clear();
        ColliderOfShape.Clear();
        TriggerShapes.Clear();
        massChanged.Clear();
        foreach (var c in resizedUnseen) c.ResizedUnseen = false;
        resizedUnseen.Clear();
    }
}
