using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skyhook.Engine;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped once per frame by exactly 1/60 s in the
/// deterministic solve mode, with the components that feed it. Registration follows the
/// components' enable and disable notifications; everything else happens in the frame's
/// physics stage (see <see cref="RunStage"/>).
/// </summary>
internal sealed partial class PhysicsWorld : IFrameStage, IDisposable
{
    public const float StepTime = GameClock.FrameTime;

    /// <summary>A kinematic body whose transform jumped further than this in a frame is placed, not swept (a teleport, not a push).</summary>
    public const float TeleportDistance = 10f;

    private readonly World world;
    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<ulong, Collider> colliderOfShape = new();
    private readonly Dictionary<Transform, PhysicsBody> bodyOfTransform = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private bool hierarchyDirty = true;
    private readonly ContactTracker contacts;
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new Vector3(0f, -9.81f, 0f).ToJitter(),
            // One sweep pass per step. Further passes only look for a second hit of a body its
            // first one deflected, and under a falling crowd each pass finds more grazing hits, so
            // all passes run and together cost more than the rest of the step; a body still fast
            // after its first hit is swept again at the next step.
            CcdIterations = 1,
            // Workers stay awake from the step into the write-back that follows it, which runs on
            // them too; the stage parks them itself once its last pass is done.
            ThreadModel = World.ThreadModelType.Persistent,
        };
        filters = new Filters(this);
        world.DynamicTree.Filter = filters.Pair;
        // No trigger shape reaches the narrow phase (the pair filter keeps them out), so the
        // narrow phase only needs the mesh edge filter.
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        contacts = new ContactTracker(world, colliderOfShape);
        onBeginCollide = arbiter => contacts.RecordContact(arbiter, begin: true);
        onEndCollide = arbiter => contacts.RecordContact(arbiter, begin: false);
    }

    /// <summary>
    /// Steps on Jitter's worker threads; the deterministic solve mode keeps the result identical
    /// to a single-threaded step. A setting of this world only: another runtime in the process
    /// (a replay checked beside the game) keeps its own.
    /// </summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Below this many moving bodies the stage's own passes run on the calling thread alone.</summary>
    public int ParallelThreshold { get; set; } = 256;

    /// <summary>Kinematic bodies with nothing to touch sleep in Jitter (see Parkable); off, they are driven like any other.</summary>
    public bool ParkIdleBodies { get; set; } = true;

    public static PhysicsWorld? Of(Component c) => c.SceneObject?.Runtime?.Physics;


    public int BodyCount => staticBodies.Count + movingBodies.Count;

    // ---- rigid bodies ----------------------------------------------------------------------

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.body is not null) return;
        var jitter = world.CreateRigidBody();
        var body = new PhysicsBody(this, jitter, rb.Transform, rb);
        PlaceAt(body, rb.Transform);
        body.kinematicNow = !rb.isKinematic; // so that the motion type is handed over too
        ApplySettings(body, RigidbodySettings.All);
        var (v, w) = rb.TakePendingVelocity();
        if (!rb.isKinematic)
        {
            if (v != Vector3.Zero) jitter.Velocity = v.ToJitter();
            if (w != Vector3.Zero) jitter.AngularVelocity = w.ToJitter();
        }
        jitter.BeginCollide += onBeginCollide;
        jitter.EndCollide += onEndCollide;
        rb.body = body;
        movingBodies.Add(body);
        bodyOfTransform[rb.Transform] = body;
        hierarchyDirty = true;

        // Colliders already in the world below this body now belong to it.
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (!c.inWorld || c.AlwaysStatic || !ReferenceEquals(NearestBody(c), body)) continue;
            var old = c.body;
            Detach(c);
            if (old is not null && old.IsStatic) RemoveBody(old);
            Attach(c, body);
        }
        PendJointsOf(rb);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        rb.body = null;
        var owned = body.Colliders.ToArray();
        foreach (var c in owned) Detach(c);
        RemoveBody(body);
        // Colliders still enabled fall back to the next body up, or become static.
        foreach (var c in owned)
            if (c.inWorld) Attach(c, NearestBody(c) ?? CreateStaticBody(c));
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.removed) return;
        body.removed = true;
        foreach (var j in body.Joints.ToArray()) UnbuildJoint(j, pend: j.IsActiveAndEnabled);
        body.Jitter.BeginCollide -= onBeginCollide;
        body.Jitter.EndCollide -= onEndCollide;
        if (body.changedSettings != RigidbodySettings.None) { body.changedSettings = RigidbodySettings.None; changedBodies.Remove(body); }
        if (body.parked) { body.parked = false; parkedCount--; }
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

    private static void PlaceAt(PhysicsBody body, Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        body.Jitter.Position = p.ToJitter();
        body.Jitter.Orientation = q.ToJitter();
        body.syncedPosition = p;
        body.syncedRotation = q;
        body.writtenBodyPosition = p;
        body.writtenBodyRotation = q;
        body.lastParent = t.Parent;
    }

    private static PhysicsBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb?.body is { } b) return b;
        }
        return null;
    }

    // ---- colliders ---------------------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        if (c.inWorld) return;
        c.inWorld = true;
        colliders.Add(c);
        var owner = c.AlwaysStatic ? null : NearestBody(c);
        // A mesh collider is built at the next step, so the component that supplies its mesh
        // (a deformed mesh baked at set-up) can do so after the collider has been enabled.
        Attach(c, owner ?? CreateStaticBody(c), build: !c.AlwaysStatic);
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.inWorld) return;
        c.inWorld = false;
        colliders.Remove(c);
        var body = c.body;
        Detach(c);
        if (body is null) return;
        if (body.IsStatic) RemoveBody(body);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var jitter = world.CreateRigidBody();
        jitter.MotionType = MotionType.Static;
        var body = new PhysicsBody(this, jitter, c.Transform, null);
        PlaceAt(body, c.Transform);
        jitter.BeginCollide += onBeginCollide;
        jitter.EndCollide += onEndCollide;
        staticBodies.Add(body);
        return body;
    }

    private void Attach(Collider c, PhysicsBody body, bool build = true)
    {
        c.body = body;
        body.Colliders.Add(c);
        MassChanged(body);
        c.needsBuild = !build;
        c.builtIsTrigger = c.isTrigger;
        c.onChildObject = !ReferenceEquals(c.Transform, body.Transform);
        if (!build) { c.builtTrigger = false; return; }
        c.builtTrigger = c.isTrigger && !c.AlwaysStatic;
        c.builtScale = c.Transform.LossyScale;
        c.builtOffset = OffsetInBody(c, body);
        shapeScratch.Clear();
        var built = false;
        try { built = c.CreateShapes(c.builtScale, shapeScratch); }
        catch (ArgumentException ex) { Log.Warning($"Collider on '{c.SceneObject.Name}' could not be built: {ex.Message}"); }
        c.RememberShape();
        if (!built) { shapeScratch.Clear(); return; }
        var turned = c.builtOffset != Matrix4x4.Identity;
        var translation = c.builtOffset.Translation;
        var rotation = Quaternion.CreateFromRotationMatrix(c.builtOffset);
        foreach (var raw in shapeScratch)
        {
            var shape = turned ? new TransformedShape(raw, translation.ToJitter(), rotation.ToJitterMatrix()) : raw;
            c.shapes.Add(shape);
        }
        shapeScratch.Clear();
        // Known as trigger shapes before they enter the broad phase, which lists their pairs at once.
        if (c.builtTrigger)
        {
            foreach (var s in c.shapes) triggerShapes.Add(s.ShapeId);
            body.triggerShapeCount += c.shapes.Count;
            contacts.AddTrigger(c);
        }
        try
        {
            body.Jitter.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        }
        catch (ArgumentException ex)
        {
            // Jitter refuses a bounding box too large for its tree (a size or scale of 1e20),
            // leaving the shapes added before the refused one on the body. Whatever joined is
            // taken back, so nothing of the collider stays half-registered; it stays enabled and
            // joins again once its size changes.
            Log.Warning($"Collider on '{c.SceneObject.Name}' could not join the physics world ({ex.Message.Split('\n')[0]}); it collides with nothing.");
            Unregister(c, body);
            return;
        }
        foreach (var s in c.shapes) colliderOfShape[s.ShapeId] = c;
        if (!body.IsStatic) contacts.AddMovingShapes(c.shapes);
    }

    private void Unregister(Collider c, PhysicsBody body)
    {
        foreach (var s in c.shapes)
        {
            if (ReferenceEquals(s.RigidBody, body.Jitter)) body.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            triggerShapes.Remove(s.ShapeId);
        }
        ForgetTrigger(c, body);
        c.shapes.Clear();
    }

    /// <summary>A built trigger leaving its body: the tracker stops testing it, and the pair filter's count on the body drops with it.</summary>
    private void ForgetTrigger(Collider c, PhysicsBody body)
    {
        if (!c.builtTrigger) return;
        contacts.RemoveTrigger(c);
        body.triggerShapeCount -= c.shapes.Count;
        c.builtTrigger = false;
    }

    private void Detach(Collider c)
    {
        var body = c.body;
        if (body is null) return;
        if (c.shapes.Count > 0)
        {
            if (!body.removed) body.Jitter.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            if (!body.IsStatic) contacts.RemoveMovingShapes(c.shapes);
            foreach (var s in c.shapes)
            {
                colliderOfShape.Remove(s.ShapeId);
                triggerShapes.Remove(s.ShapeId);
            }
        }
        ForgetTrigger(c, body);
        contacts.ForgetContactsOf(c);
        c.shapes.Clear();
        body.Colliders.Remove(c);
        c.body = null;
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

    private void Rebuild(Collider c)
    {
        var body = c.body;
        if (body is null) return;
        Detach(c);
        Attach(c, body);
    }

    private readonly List<PhysicsBody> massChanged = new();

    /// <summary>
    /// Notes a body whose colliders changed. Its mass and inertia are worked out once per step,
    /// from the colliders it owns by then: components start in any order, and a collider that
    /// joins the body above its own for a moment must leave that body as it was.
    /// </summary>
    private void MassChanged(PhysicsBody body)
    {
        if (body.IsStatic || body.removed || body.massChanged) return;
        body.massChanged = true;
        massChanged.Add(body);
    }

    private void RefreshChangedMasses()
    {
        if (massChanged.Count == 0) return;
        foreach (var b in massChanged)
        {
            b.massChanged = false;
            RefreshMass(b);
        }
        massChanged.Clear();
    }

    private static void RefreshMass(PhysicsBody body)
    {
        if (body.IsStatic || body.removed) return;
        var mass = body.Rigidbody!.mass;
        body.Jitter.SetMassInertia(mass > 0f ? mass : 1e-3f);
        body.sweepSpeed = SweepSpeed(body);
    }

    /// <summary>The smallest extent of the body's solid shapes, per step: faster than that it may pass through something in one step.</summary>
    private static float SweepSpeed(PhysicsBody body)
    {
        var smallest = float.PositiveInfinity;
        foreach (var c in body.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
                var size = box.Max.ToNumerics() - box.Min.ToNumerics();
                smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }
        return float.IsPositiveInfinity(smallest) ? float.PositiveInfinity : smallest / StepTime;
    }

    // ---- scene changes ------------------------------------------------------------------------

    public void OnSceneUnloaded()
    {
        // Components have left one by one as their objects were destroyed; drop whatever remains.
        foreach (var b in movingBodies.ToArray()) { if (b.Rigidbody is { } rb) rb.body = null; RemoveBody(b); }
        foreach (var b in staticBodies.ToArray()) RemoveBody(b);
        foreach (var c in colliders) { c.inWorld = false; c.body = null; c.shapes.Clear(); }
        colliders.Clear();
        colliderOfShape.Clear();
        triggerShapes.Clear();
        pendingJoints.Clear();
        builtJoints.Clear();
        stalePairs.Clear();
        massChanged.Clear();
        changedBodies.Clear();
        parkedCount = 0;
        contacts.Clear();
    }

    /// <summary>Frees the Jitter world's unmanaged buffers when the runtime ends, instead of leaving them to finalizers.</summary>
    public void Dispose() => world.Dispose();
}
