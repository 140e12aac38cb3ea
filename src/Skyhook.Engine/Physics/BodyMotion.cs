using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Physics;

/// <summary>
/// How one body moves between its transform and Jitter: the pose last synchronised each way, the
/// drive of a kinematic body, its park, its sweeps, and what a look at it before the step found
/// for the body sync to act on. Only the body sync and the body's own methods change it.
/// </summary>
internal sealed class BodyMotion
{
    public const float StepTime = PhysicsWorld.StepTime;

    // What the passes over the bodies read, held here so that a pass touches the body's own
    // record only where it acts: after a world step the caches are cold, and each object a pass
    // visits per body is most of what it costs.
    private readonly PhysicsBody body;
    private readonly RigidBody jitter;
    private readonly Transform transform;
    private readonly Rigidbody? rigidbody;
    private readonly List<ColliderState> colliders;
    private readonly bool isStatic;
    private Transform? lastParent;

    public BodyMotion(PhysicsBody body)
    {
        this.body = body;
        jitter = body.Jitter;
        transform = body.Transform;
        rigidbody = body.Rigidbody;
        colliders = body.Colliders;
        isStatic = rigidbody is null;
    }

    public Transform Transform => transform;

    /// <summary>Kinematic as Jitter has it (the setting reaches it at the next step).</summary>
    private bool kinematicNow;
    /// <summary>Speed (units per second) at which the body moves its own smallest size in one step; faster, it is swept.</summary>
    private float sweepSpeed = float.PositiveInfinity;
    private bool sweeping;
    /// <summary>The rigid body's continuous collision setting, as last handed over.</summary>
    private bool continuousCollision;

    // Whether the body wants sweeping at the next step, taken by the write-back from the velocity
    // the step left (it reads the body's pose from the same place anyway), so that the look
    // before the next step need not visit Jitter's body at all. Whatever changes what it depends
    // on (the velocity, the settings, the sweep speed) drops it, and the look works it out itself.
    private bool sweepKnown;
    private bool sweepWanted;

    /// <summary>Forces were added to the rigid body since they were last taken (the look before the step then acts on the body).</summary>
    private bool forcesQueued;

    // The transform's world pose as last synchronised with the body, and the body pose written.
    private Vector3 syncedPosition;
    private Quaternion syncedRotation;
    private Vector3 writtenBodyPosition;
    private Quaternion writtenBodyRotation;

    // What the look before the step found, acted on afterwards.
    private bool collidersChanged, jointsChanged, parentChanged, teleportPending, parkChange;
    /// <summary>Asleep in Jitter while kinematic with nothing to touch (see <see cref="Parkable"/>); its drive is planned, not applied.</summary>
    private bool parked;
    private Vector3 unparkPosition;
    private Quaternion unparkRotation;
    private Vector3 driveVelocity, driveAngularVelocity;

    /// <summary>Joints whose own body this is, in the order they were built: the ones it takes changes up for and projects along.</summary>
    private readonly List<JointState> ownJoints = new();

    // The one collider and the one own joint most bodies have (a bone: its capsule, and its joint
    // to the bone above), held here as well: reached through their lists, each pass over the
    // bodies would visit two more objects a body, cold after the world step.
    private ColliderState? soleCollider;
    private JointState? soleJoint;

    /// <summary>Called by the body whenever its list of colliders changed.</summary>
    public void CollidersChanged() => soleCollider = colliders.Count == 1 ? colliders[0] : null;

    public bool KinematicNow => kinematicNow;
    public bool IsKinematicNow => !isStatic && kinematicNow;
    public bool IsDynamicNow => !isStatic && !kinematicNow;
    public bool IsParked => parked;
    public bool IsSweeping => sweeping;
    public float SweepSpeed => sweepSpeed;

    public void SetSweepSpeed(float speed)
    {
        sweepSpeed = speed;
        sweepKnown = false;
    }

    /// <summary>Called by the rigid body when a force is added to it.</summary>
    public void ForcesQueued() => forcesQueued = true;

    public void AddOwnJoint(JointState j)
    {
        ownJoints.Add(j);
        soleJoint = ownJoints.Count == 1 ? j : null;
    }

    public Transform? LastParent => lastParent;

    public void NoteParent() => lastParent = transform.Parent;

    public void RemoveOwnJoint(JointState j)
    {
        ownJoints.Remove(j);
        soleJoint = ownJoints.Count == 1 ? ownJoints[0] : null;
    }

    // ---- what the components read and set -----------------------------------------------------

    // A parked body answers with the drive it would have had and the pose it would have reached.
    public Vector3 Velocity
    {
        get => isStatic ? Vector3.Zero : parked ? driveVelocity : jitter.Velocity.ToNumerics();
        set
        {
            sweepKnown = false;
            if (parked) driveVelocity = value; else if (!isStatic) jitter.Velocity = value.ToJitter();
        }
    }

    public Vector3 AngularVelocity
    {
        get => isStatic ? Vector3.Zero : parked ? driveAngularVelocity : jitter.AngularVelocity.ToNumerics();
        set { if (parked) driveAngularVelocity = value; else if (!isStatic) jitter.AngularVelocity = value.ToJitter(); }
    }

    public Vector3 Position => parked ? syncedPosition : jitter.Position.ToNumerics();
    public Quaternion Orientation => parked ? syncedRotation : jitter.Orientation.ToNumerics();
    public bool IsAwake => parked || jitter.IsActive;

    public void WakeUp()
    {
        if (!isStatic && !parked) jitter.SetActivationState(true);
    }

    /// <summary>Places the body where its transform is now, without sweeping through what lies between.</summary>
    public void Teleport()
    {
        var p = transform.Position;
        var q = transform.Rotation;
        jitter.Position = p.ToJitter();
        jitter.Orientation = q.ToJitter();
        syncedPosition = p;
        syncedRotation = q;
        writtenBodyPosition = p;
        writtenBodyRotation = q;
    }

    /// <summary>A new body's first pose; a rigid body's motion type is left for its first settings to hand over.</summary>
    public void Begin()
    {
        Teleport();
        if (rigidbody is { } rb)
        {
            kinematicNow = !rb.IsKinematic;
            forcesQueued = rb.HasQueuedForces;
        }
    }

    /// <summary>Places the body at its transform when that moved since the body last synchronised with it.</summary>
    public void CatchUp()
    {
        if (transform.Position != syncedPosition || transform.Rotation != syncedRotation) Teleport();
    }

    /// <summary>A static body follows its transform when something moved it (no sweep: nothing pushes against a static body).</summary>
    public void Follow()
    {
        var p = transform.Position;
        var q = transform.Rotation;
        if (p == syncedPosition && q == syncedRotation) return;
        jitter.Position = p.ToJitter();
        jitter.Orientation = q.ToJitter();
        syncedPosition = p;
        syncedRotation = q;
        // Placing a static body wakes what rests on it, and may wake the body itself, which would
        // then have its shapes refreshed in the broad phase every step for as long as anything
        // near it moves. It goes back to sleep; what it woke stays awake.
        jitter.SetActivationState(false);
    }

    // ---- read: the look before the step ---------------------------------------------------------

    /// <summary>Reads only (and notes on itself): true when <see cref="Act"/> has something to do. May run on a worker thread.</summary>
    public bool Inspect(bool park)
    {
        if (soleCollider is { } collider) { if (collider.Changed()) collidersChanged = true; }
        else
            for (var i = 0; i < colliders.Count; i++)
                if (colliders[i].Changed()) { collidersChanged = true; break; }
        if (soleJoint is { } joint) InspectJoint(joint);
        else
            for (var k = 0; k < ownJoints.Count; k++) InspectJoint(ownJoints[k]);
        parentChanged = !ReferenceEquals(transform.Parent, lastParent);
        var act = collidersChanged || jointsChanged || parentChanged;
        if (kinematicNow)
        {
            var parkable = park && Parkable();
            if (parked)
            {
                // Planned from the pose it was last given, as if Jitter had carried it there.
                unparkPosition = syncedPosition;
                unparkRotation = syncedRotation;
                PlanDrive(syncedPosition, syncedRotation);
                parkChange = !parkable;
                return act || parkChange;
            }
            parkChange = parkable;
            return PlanDrive(jitter.Position.ToNumerics(), jitter.Orientation.ToNumerics()) || act || parkable;
        }
        var p = transform.Position;
        var q = transform.Rotation;
        // Someone moved the transform since the body last wrote it: the body goes there.
        teleportPending = p != syncedPosition || q != syncedRotation;
        return act || teleportPending || forcesQueued || (sweepKnown ? sweepWanted : WantsSweep()) != sweeping;
    }

    private void InspectJoint(JointState j)
    {
        var distance = j.Joint.projectionDistance;
        // Stored only when it changed: workers inspect neighbouring groups side by side, and
        // a write to every joint each step would pass cache lines between them.
        var squared = distance * distance;
        if (j.ProjectionDistanceSquared != squared) j.ProjectionDistanceSquared = squared;
        if (j.Changed) jointsChanged = true;
    }

    /// <summary>
    /// A kinematic body with no shapes, jointed (if at all) only to other kinematic bodies, takes
    /// part in nothing Jitter computes: an animated character's bones while their colliders are
    /// off. It is parked, asleep in Jitter, and its drive is only planned, so that it leaves the
    /// park (given shapes, let go, or jointed to a falling body) moving as it would have moved.
    /// </summary>
    private bool Parkable()
    {
        if (jitter.Shapes.Count > 0) return false;
        var joints = body.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var other = joints[i].OtherThan(body);
            if (other is null || !other.Motion.kinematicNow) return false;
        }
        return true;
    }

    /// <summary>
    /// Works out the velocities that take a kinematic body to its transform's pose in exactly one
    /// step, so it pushes dynamic bodies in its way (moving it by its position setter would not).
    /// Reads only; true when Jitter has to be told.
    /// </summary>
    private bool PlanDrive(Vector3 current, Quaternion currentRotation)
    {
        var target = transform.Position;
        var targetRotation = transform.Rotation;
        syncedPosition = target;
        syncedRotation = targetRotation;

        var move = target - current;
        teleportPending = move.LengthSquared() > PhysicsWorld.TeleportDistance * PhysicsWorld.TeleportDistance;
        var v = teleportPending ? Vector3.Zero : move / StepTime;

        Vector3 w;
        if (targetRotation == currentRotation) w = Vector3.Zero;
        else
        {
            var delta = targetRotation * Quaternion.Conjugate(currentRotation);
            if (delta.W < 0f) delta = Quaternion.Negate(delta);
            var s = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (s < 1e-7f) w = Vector3.Zero;
            else
            {
                var angle = 2f * MathF.Atan2(s, delta.W);
                w = new Vector3(delta.X, delta.Y, delta.Z) * (angle / (s * StepTime));
            }
        }
        driveVelocity = v;
        driveAngularVelocity = w;
        return teleportPending || jitter.Velocity.ToNumerics() != v || jitter.AngularVelocity.ToNumerics() != w;
    }

    /// <summary>
    /// Continuous collision only while a body is fast for its size: sweeping every body every
    /// step would cost more than the step itself, and slow ones cannot tunnel.
    /// </summary>
    private bool WantsSweep() => !kinematicNow && WantsSweep(jitter.Velocity);

    private bool WantsSweep(in JVector velocity) => continuousCollision && velocity.ToNumerics().LengthSquared() > sweepSpeed * sweepSpeed;

    // ---- act: Jitter told what the look found, on the stage's own thread ------------------------

    public void Act(BodySync sync)
    {
        var rb = rigidbody!;
        if (collidersChanged) { collidersChanged = false; sync.Registry.NoteChangedColliders(colliders); }
        if (jointsChanged)
        {
            jointsChanged = false;
            foreach (var j in ownJoints)
            {
                if (j.Joint.enableProjection != j.AppliedProjection) JointSet.ApplyProjection(j);
                if (j.Joint.enableCollision != j.AppliedCollision) sync.Joints.ApplyCollision(j);
            }
        }
        if (parentChanged) { parentChanged = false; NoteParent(); sync.Registry.HierarchyChanged(); }
        if (kinematicNow)
        {
            if (parkChange)
            {
                parkChange = false;
                if (parked) Unpark(sync, unparkPosition, unparkRotation);
                else { Park(sync); return; }
            }
            if (!parked) ApplyDrive();
        }
        else
        {
            if (teleportPending) { teleportPending = false; Teleport(); }
            if (forcesQueued)
            {
                forcesQueued = false;
                if (rb.HasQueuedForces) ApplyQueuedForces(rb);
            }
            SetSweeping(WantsSweep());
        }
    }

    private void ApplyDrive()
    {
        if (teleportPending) { teleportPending = false; jitter.Position = syncedPosition.ToJitter(); }
        if (jitter.Velocity.ToNumerics() != driveVelocity) jitter.Velocity = driveVelocity.ToJitter();
        if (jitter.AngularVelocity.ToNumerics() != driveAngularVelocity) jitter.AngularVelocity = driveAngularVelocity.ToJitter();
    }

    private void ApplyQueuedForces(Rigidbody rb)
    {
        var (now, perSecond) = rb.TakeQueuedForces();
        var dv = now + perSecond * StepTime;
        if (dv == Vector3.Zero) return;
        sweepKnown = false;
        jitter.Velocity = (jitter.Velocity.ToNumerics() + dv).ToJitter();
        jitter.SetActivationState(true);
    }

    private void SetSweeping(bool on)
    {
        if (sweeping == on && jitter.EnableCcd == on) return;
        sweeping = on;
        jitter.EnableCcd = on;
    }

    /// <summary>Hands the rigid body's changed settings to Jitter.</summary>
    public void ApplySettings(BodySync sync, RigidbodySettings what)
    {
        var rb = rigidbody!;
        sweepKnown = false;
        if ((what & RigidbodySettings.Kinematic) != 0 && rb.IsKinematic != kinematicNow)
        {
            // Let go from the park: where and how fast its last drive had it.
            if (parked) Unpark(sync, syncedPosition, syncedRotation);
            kinematicNow = rb.IsKinematic;
            jitter.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // A body let go keeps the velocity it was driven with; if its transform moved since it
            // was last driven, the teleport check that follows places it there first.
            jitter.SetActivationState(true);
        }
        if ((what & RigidbodySettings.Gravity) != 0) jitter.AffectedByGravity = rb.UseGravity;
        if ((what & RigidbodySettings.Mass) != 0) sync.Registry.RefreshMass(body);
        if ((what & RigidbodySettings.Drag) != 0) jitter.Damping = (DampingFactor(rb.Drag), DampingFactor(rb.AngularDrag));
        if ((what & RigidbodySettings.Constraints) != 0) jitter.AllowedMotion = ToMotionAxes(rb.Constraints);
        if ((what & RigidbodySettings.Sweep) != 0)
        {
            continuousCollision = rb.ContinuousCollision;
            SetSweeping(false);
        }
    }

    /// <summary>Drag per second as Jitter's per-step velocity loss: v·(1 − f) = v / (1 + drag·dt).</summary>
    private static float DampingFactor(float drag)
    {
        if (!(drag > 0f)) return 0f;
        var f = drag * StepTime / (1f + drag * StepTime);
        return f > 1f ? 1f : f;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void Park(BodySync sync)
    {
        sync.ParkedCount++;
        parked = true;
        sweepKnown = false;
        jitter.Velocity = JVector.Zero;
        jitter.AngularVelocity = JVector.Zero;
        jitter.SetActivationState(false);
    }

    /// <summary>Puts a parked body back where its last drive would have taken it, moving with that drive.</summary>
    private void Unpark(BodySync sync, Vector3 position, Quaternion rotation)
    {
        sync.ParkedCount--;
        parked = false;
        sweepKnown = false;
        jitter.Position = position.ToJitter();
        jitter.Orientation = rotation.ToJitter();
        jitter.Velocity = driveVelocity.ToJitter();
        jitter.AngularVelocity = driveAngularVelocity.ToJitter();
        jitter.SetActivationState(true);
    }

    /// <summary>The body leaves the world: out of the park without being placed anywhere. True when it was parked.</summary>
    public bool Leave()
    {
        if (!parked) return false;
        parked = false;
        return true;
    }

    // ---- write back: after the step ---------------------------------------------------------------

    /// <summary>
    /// Asks the core for Jitter's state of this body ahead of its write-back. The step has just
    /// written it, mostly on other cores, and the write-back of one body is too long for the
    /// processor to reach the next body's reads by itself: fetched as the body is reached, that
    /// state is most of what the write-back waits for.
    /// </summary>
    public unsafe void PrefetchState()
    {
        if (!Sse.IsSupported) return;
        var state = (byte*)Unsafe.AsPointer(ref jitter.Data);
        Sse.Prefetch0(state);
        Sse.Prefetch0(state + 64);
    }

    /// <summary>
    /// A dynamic body writes its pose to its transform (parents before children; may run on a
    /// worker thread). True when a joint's projection moved it: the caller then places the Jitter
    /// body there, on the stage's own thread (see <see cref="PlaceProjected"/>).
    /// </summary>
    public bool WriteBack()
    {
        if (!IsDynamicNow) return false;
        ref readonly var state = ref jitter.Data;
        var p = state.Position.ToNumerics();
        var q = state.Orientation.ToNumerics();
        sweepWanted = WantsSweep(state.Velocity);
        sweepKnown = true;
        var projected = soleJoint is { } joint ? Project(joint, ref p, q) : ownJoints.Count > 0 && Project(ref p, q);
        var t = transform;
        // An unmoved body is skipped, unless something above it moved its transform.
        if (p == writtenBodyPosition && q == writtenBodyRotation && t.Position == syncedPosition && t.Rotation == syncedRotation) return projected;
        t.Position = p;
        t.Rotation = q;
        writtenBodyPosition = p;
        writtenBodyRotation = q;
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
        return projected;
    }

    public void PlaceProjected() => jitter.Position = writtenBodyPosition.ToJitter();

    /// <summary>
    /// Projection after the step: when the body's pivot has drifted past the joint's distance from
    /// the other body's, the body is moved onto it.
    /// </summary>
    private bool Project(ref Vector3 p, Quaternion q)
    {
        var moved = false;
        for (var i = 0; i < ownJoints.Count; i++)
            if (Project(ownJoints[i], ref p, q)) moved = true;
        return moved;
    }

    private static bool Project(JointState j, ref Vector3 p, Quaternion q)
    {
        if (!j.AppliedProjection) return false;
        var other = j.OtherMotion!;
        var a = p + Vector3.Transform(j.LocalAnchorOwn, q);
        var target = other.Position + Vector3.Transform(j.LocalAnchorOther, other.Orientation);
        var gap = target - a;
        if (gap.LengthSquared() <= j.ProjectionDistanceSquared) return false;
        p += gap;
        return true;
    }
}
