using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;

namespace Skyhook.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Time spent inside Jitter's own step in the last physics stage (for benchmarks).</summary>
    public long LastStepTicks { get; private set; }

    /// <summary>
    /// The frame's physics stage: joints waiting for their bodies are built; settings and collider
    /// changes reach Jitter; kinematic bodies are driven to their transforms and static ones
    /// placed at theirs; one world step; joints are projected; dynamic bodies write their poses
    /// back; then trigger and contact callbacks are delivered.
    /// </summary>
    public void RunStage()
    {
        if (pendingJoints.Count > 0) BuildPendingJoints();
        if (hierarchyDirty) RefreshHierarchy();
        SyncColliders();
        SyncStaticBodies();
        SyncMovingBodies();

        var start = Stopwatch.GetTimestamp();
        world.Step(StepTime, MultiThreaded);
        LastStepTicks = Stopwatch.GetTimestamp() - start;

        if (builtJoints.Count > 0) ProjectJoints();
        WriteBack();
        FindTriggerPairs();
        DeliverCallbacks();
    }

    // ---- before the step ----------------------------------------------------------------------

    private void SyncColliders()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.body;
            if (body is null) continue;
            if (c.needsBuild || c.ShapeChanged() || c.builtTrigger != (c.isTrigger && !c.AlwaysStatic)
                || (!ReferenceEquals(c.Transform, body.Transform) && OffsetInBody(c, body) != c.builtOffset))
                Rebuild(c);
        }
    }

    private void SyncStaticBodies()
    {
        for (var i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            if (p == b.syncedPosition && q == b.syncedRotation) continue;
            b.Jitter.Position = p.ToJitter();
            b.Jitter.Orientation = q.ToJitter();
            b.syncedPosition = p;
            b.syncedRotation = q;
        }
    }

    private void SyncMovingBodies()
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            var rb = b.Rigidbody!;
            if (!ReferenceEquals(b.Transform.Parent, b.lastParent)) { b.lastParent = b.Transform.Parent; hierarchyDirty = true; }
            ApplySettings(b, force: false);
            if (b.appliedKinematic) Drive(b);
            else
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                // Someone moved the transform since the body last wrote it: the body goes there.
                if (p != b.syncedPosition || q != b.syncedRotation) b.Teleport();
                if (rb.hasQueuedForces) ApplyQueuedForces(b, rb);
            }
        }
        if (hierarchyDirty) RefreshHierarchy();
    }

    private static void ApplySettings(PhysicsBody b, bool force)
    {
        var rb = b.Rigidbody!;
        var j = b.Jitter;
        if (force || rb.isKinematic != b.appliedKinematic)
        {
            b.appliedKinematic = rb.isKinematic;
            j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (!rb.isKinematic)
            {
                // A body let go keeps moving as it was driven, but starts from where its transform is.
                b.syncedPosition = b.Transform.Position;
                b.syncedRotation = b.Transform.Rotation;
            }
            j.SetActivationState(true);
        }
        if (force || rb.useGravity != b.appliedGravity) { b.appliedGravity = rb.useGravity; j.AffectedByGravity = rb.useGravity; }
        if (force || rb.mass != b.appliedMass) RefreshMass(b);
        if (force || rb.drag != b.appliedDrag || rb.angularDrag != b.appliedAngularDrag)
        {
            b.appliedDrag = rb.drag;
            b.appliedAngularDrag = rb.angularDrag;
            j.Damping = (DampingFactor(rb.drag), DampingFactor(rb.angularDrag));
        }
        if (force || rb.constraints != b.appliedConstraints)
        {
            b.appliedConstraints = rb.constraints;
            j.AllowedMotion = ToMotionAxes(rb.constraints);
        }
        if (force || rb.continuousCollision != b.appliedCcd) { b.appliedCcd = rb.continuousCollision; j.EnableCcd = rb.continuousCollision; }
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

    /// <summary>
    /// Drives a kinematic body to its transform's pose by velocity, so it reaches it exactly in one
    /// step and pushes dynamic bodies in its way (moving it by its position setter would not).
    /// </summary>
    private static void Drive(PhysicsBody b)
    {
        var j = b.Jitter;
        var target = b.Transform.Position;
        var targetRotation = b.Transform.Rotation;
        var current = j.Position.ToNumerics();
        var currentRotation = j.Orientation.ToNumerics();
        b.syncedPosition = target;
        b.syncedRotation = targetRotation;

        var move = target - current;
        Vector3 v;
        if (move.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            j.Position = target.ToJitter();
            v = Vector3.Zero;
        }
        else v = move / StepTime;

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
        if (j.Velocity.ToNumerics() != v) j.Velocity = v.ToJitter();
        if (j.AngularVelocity.ToNumerics() != w) j.AngularVelocity = w.ToJitter();
    }

    private static void ApplyQueuedForces(PhysicsBody b, Rigidbody rb)
    {
        var dv = rb.queuedVelocityChange + rb.queuedStepVelocityChange * StepTime;
        rb.ClearQueuedForces();
        if (dv == Vector3.Zero) return;
        var j = b.Jitter;
        j.Velocity = (j.Velocity.ToNumerics() + dv).ToJitter();
        j.SetActivationState(true);
    }

    /// <summary>Depths (parents write back before children) and collision groups, after the hierarchy changed.</summary>
    private void RefreshHierarchy()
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
            b.depth = depth;
            b.group = top.Transform.InstanceId;
            b.lastParent = b.Transform.Parent;
        }
        movingBodies.Sort(static (x, y) => x.depth != y.depth ? x.depth.CompareTo(y.depth) : x.Transform.InstanceId.CompareTo(y.Transform.InstanceId));
    }

    // ---- after the step -----------------------------------------------------------------------

    private void WriteBack()
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            if (!b.IsDynamicNow) continue;
            var p = b.Jitter.Position.ToNumerics();
            var q = b.Jitter.Orientation.ToNumerics();
            var t = b.Transform;
            var tp = t.Position;
            var tq = t.Rotation;
            if (p == b.writtenBodyPosition && q == b.writtenBodyRotation && tp == b.syncedPosition && tq == b.syncedRotation) continue;
            t.Position = p;
            t.Rotation = q;
            b.writtenBodyPosition = p;
            b.writtenBodyRotation = q;
            b.syncedPosition = t.Position;
            b.syncedRotation = t.Rotation;
        }
    }
}
