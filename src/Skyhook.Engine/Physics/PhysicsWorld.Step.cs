using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;

namespace Skyhook.Engine;

internal sealed partial class PhysicsWorld
{
    private static readonly Lock WorkerPoolLock = new();

    /// <summary>Time spent inside Jitter's own step in the last physics stage (for benchmarks).</summary>
    public long LastStepTicks { get; private set; }

    /// <summary>Time the whole last physics stage took, Jitter's step included (for benchmarks).</summary>
    public long LastStageTicks { get; private set; }

    /// <summary>Bodies swept through the last step (for benchmarks, which compare it with a raw world's).</summary>
    public int CountSweptBodies()
    {
        var swept = 0;
        foreach (var b in movingBodies)
            if (b.sweeping) swept++;
        return swept;
    }

    /// <summary>
    /// The frame's physics stage: joints waiting for their bodies are built; settings and collider
    /// changes reach Jitter; kinematic bodies are driven to their transforms and static ones
    /// placed at theirs; one world step; dynamic bodies write their poses back (joints projected
    /// on the way); then trigger and contact callbacks are delivered.
    /// </summary>
    public void RunStage()
    {
        var stageStart = Stopwatch.GetTimestamp();
        if (pendingJoints.Count > 0) BuildPendingJoints();
        if (hierarchyDirty) RefreshHierarchy();
        RefreshChangedMasses();
        contacts.Reserve(movingBodies.Count);
        SyncStaticBodies();
        // Jitter's worker pool is one per process and takes one caller at a time; Jitter guards
        // only its own steps, and the passes here use the pool too.
        lock (WorkerPoolLock)
        {
            try
            {
                if (changedBodies.Count > 0) ApplyChangedSettings();
                SyncMovingBodies();
                RebuildChangedColliders();
                RefreshChangedMasses();
                if (stalePairs.Count > 0) RefreshStalePairs();

                var start = Stopwatch.GetTimestamp();
                // Jitter's step has a fixed cost of tens of microseconds even for an empty world;
                // with nothing that moves there is nothing for it to do.
                if (movingBodies.Count > 0) world.Step(StepTime, StepsInParallel);
                LastStepTicks = Stopwatch.GetTimestamp() - start;

                WriteBack();
            }
            finally
            {
                // A pass run on the pool leaves its workers spinning, waiting for more, through
                // the rest of the frame: they would take cores from the game and the renderer.
                if (Jitter2.Parallelization.ThreadPool.InstanceInitialized) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            }
        }
        contacts.FindTriggerPairs();
        contacts.DeliverCallbacks();
        LastStageTicks = Stopwatch.GetTimestamp() - stageStart;
    }

    // ---- before the step ----------------------------------------------------------------------

    private readonly List<Collider> changedColliders = new();

    // Checked body by body, together with the body's own state: after a world step the caches are
    // cold, and touching each object once is most of what this stage costs.
    private void NoteChangedColliders(List<Collider> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (ColliderChanged(c)) changedColliders.Add(c);
        }
    }

    private void RebuildChangedColliders()
    {
        if (changedColliders.Count == 0) return;
        foreach (var c in changedColliders)
            if (c.inWorld && c.body is not null) Rebuild(c);
        changedColliders.Clear();
    }

    private void SyncStaticBodies()
    {
        for (var i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            NoteChangedColliders(b.Colliders);
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            if (p == b.syncedPosition && q == b.syncedRotation) continue;
            b.Jitter.Position = p.ToJitter();
            b.Jitter.Orientation = q.ToJitter();
            b.syncedPosition = p;
            b.syncedRotation = q;
        }
    }

    private int[] actions = Array.Empty<int>();
    private int actionCount;
    private Action<Jitter2.Parallelization.Parallel.Batch>? inspectBatch;

    /// <summary>
    /// Moving bodies in two passes: looking at each body's components and transform (which is
    /// most of the time, and is done group by group on worker threads when there are many), then
    /// changing Jitter's state for the few that need it, on this thread, in list order.
    /// </summary>
    private void SyncMovingBodies()
    {
        var groups = groupStarts.Count - 1;
        if (groups <= 0) return;
        if (actions.Length < movingBodies.Count) actions = new int[movingBodies.Count];
        actionCount = 0;
        if (PassesInParallel)
        {
            ForGroupsOnWorkers(groups, inspectBatch ??= batch => InspectGroups(batch.Start, batch.End));
            Array.Sort(actions, 0, actionCount);
        }
        else InspectGroups(0, groups);
        for (var i = 0; i < actionCount; i++) Act(movingBodies[actions[i]]);
        if (hierarchyDirty) RefreshHierarchy();
    }

    private void InspectGroups(int firstGroup, int endGroup)
    {
        var end = groupStarts[endGroup];
        for (var i = groupStarts[firstGroup]; i < end; i++)
            if (Inspect(movingBodies[i], ParkIdleBodies)) actions[Interlocked.Increment(ref actionCount) - 1] = i;
    }

    /// <summary>Reads only: notes on the body what <see cref="Act"/> has to do. May run on a worker thread.</summary>
    private static bool Inspect(PhysicsBody b, bool park)
    {
        var rb = b.Rigidbody!;
        var colliders = b.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (ColliderChanged(colliders[i])) { b.collidersChanged = true; break; }
        var joints = b.Joints;
        for (var k = 0; k < joints.Count; k++)
            if (JointChanged(joints[k]) && ReferenceEquals(joints[k].ownBody, b)) { b.jointsChanged = true; break; }
        b.parentChanged = !ReferenceEquals(b.Transform.Parent, b.lastParent);
        var act = b.collidersChanged || b.jointsChanged || b.parentChanged;
        if (b.kinematicNow)
        {
            var parkable = park && Parkable(b);
            if (b.parked)
            {
                // Planned from the pose it was last given, as if Jitter had carried it there.
                b.unparkPosition = b.syncedPosition;
                b.unparkRotation = b.syncedRotation;
                PlanDrive(b, b.syncedPosition, b.syncedRotation);
                b.parkChange = !parkable;
                return act || b.parkChange;
            }
            b.parkChange = parkable;
            return PlanDrive(b, b.Jitter.Position.ToNumerics(), b.Jitter.Orientation.ToNumerics()) || act || parkable;
        }
        var p = b.Transform.Position;
        var q = b.Transform.Rotation;
        // Someone moved the transform since the body last wrote it: the body goes there.
        b.teleportPending = p != b.syncedPosition || q != b.syncedRotation;
        return act || b.teleportPending || rb.hasQueuedForces || WantsSweep(b) != b.sweeping;
    }

    private void Act(PhysicsBody b)
    {
        var rb = b.Rigidbody!;
        if (b.collidersChanged) { b.collidersChanged = false; NoteChangedColliders(b.Colliders); }
        if (b.jointsChanged)
        {
            b.jointsChanged = false;
            foreach (var j in b.Joints)
            {
                if (!ReferenceEquals(j.ownBody, b)) continue;
                if (j.enableProjection != j.appliedProjection) ApplyProjection(j);
                if (j.enableCollision != j.appliedCollision) ApplyCollision(j);
            }
        }
        if (b.parentChanged) { b.parentChanged = false; b.lastParent = b.Transform.Parent; hierarchyDirty = true; }
        if (b.kinematicNow)
        {
            if (b.parkChange)
            {
                b.parkChange = false;
                if (b.parked) Unpark(b, b.unparkPosition, b.unparkRotation);
                else { Park(b); return; }
            }
            if (!b.parked) ApplyDrive(b);
        }
        else
        {
            if (b.teleportPending) { b.teleportPending = false; b.Teleport(); }
            if (rb.hasQueuedForces) ApplyQueuedForces(b, rb);
            SetSweeping(b, WantsSweep(b));
        }
    }

    /// <summary>
    /// Continuous collision only while a body is fast for its size: sweeping every body every
    /// step would cost more than the step itself, and slow ones cannot tunnel.
    /// </summary>
    private static bool WantsSweep(PhysicsBody b) =>
        b.Rigidbody!.continuousCollision && !b.kinematicNow && b.Jitter.Velocity.ToNumerics().LengthSquared() > b.sweepSpeed * b.sweepSpeed;

    private static void SetSweeping(PhysicsBody b, bool on)
    {
        if (b.sweeping == on && b.Jitter.EnableCcd == on) return;
        b.sweeping = on;
        b.Jitter.EnableCcd = on;
    }

    private static bool JointChanged(CharacterJoint j) => j.enableProjection != j.appliedProjection || j.enableCollision != j.appliedCollision;

    private static bool ColliderChanged(Collider c) =>
        c.needsBuild || c.isTrigger != c.builtIsTrigger || c.ShapeChanged()
        || (c.onChildObject && OffsetInBody(c, c.body!) != c.builtOffset);

    private readonly List<PhysicsBody> changedBodies = new();

    /// <summary>Called by a body whose rigid body's settings changed for the first time since the last step.</summary>
    public void SettingsChanged(PhysicsBody body) => changedBodies.Add(body);

    /// <summary>Hands the settings that changed to Jitter, body by body in the order they changed.</summary>
    private void ApplyChangedSettings()
    {
        foreach (var b in changedBodies)
        {
            var what = b.changedSettings;
            b.changedSettings = RigidbodySettings.None;
            if (!b.removed) ApplySettings(b, what);
        }
        changedBodies.Clear();
    }

    private void ApplySettings(PhysicsBody b, RigidbodySettings what)
    {
        var rb = b.Rigidbody!;
        var j = b.Jitter;
        if ((what & RigidbodySettings.Kinematic) != 0 && rb.isKinematic != b.kinematicNow)
        {
            // Let go from the park: where and how fast its last drive had it.
            if (b.parked) Unpark(b, b.syncedPosition, b.syncedRotation);
            b.kinematicNow = rb.isKinematic;
            j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // A body let go keeps the velocity it was driven with; if its transform moved since it
            // was last driven, the teleport check that follows places it there first.
            j.SetActivationState(true);
        }
        if ((what & RigidbodySettings.Gravity) != 0) j.AffectedByGravity = rb.useGravity;
        if ((what & RigidbodySettings.Mass) != 0) RefreshMass(b);
        if ((what & RigidbodySettings.Drag) != 0) j.Damping = (DampingFactor(rb.drag), DampingFactor(rb.angularDrag));
        if ((what & RigidbodySettings.Constraints) != 0) j.AllowedMotion = ToMotionAxes(rb.constraints);
        if ((what & RigidbodySettings.Sweep) != 0) SetSweeping(b, false);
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
    /// A kinematic body with no shapes, jointed (if at all) only to other kinematic bodies, takes
    /// part in nothing Jitter computes: an animated character's bones while their colliders are
    /// off. It is parked, asleep in Jitter, and its drive is only planned, so that it leaves the
    /// park (given shapes, let go, or jointed to a falling body) moving as it would have moved.
    /// </summary>
    private static bool Parkable(PhysicsBody b)
    {
        if (b.Jitter.Shapes.Count > 0) return false;
        var joints = b.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var other = ReferenceEquals(joints[i].ownBody, b) ? joints[i].otherBody : joints[i].ownBody;
            if (other is null || !other.kinematicNow) return false;
        }
        return true;
    }

    private int parkedCount;

    private void Park(PhysicsBody b)
    {
        parkedCount++;
        b.parked = true;
        var j = b.Jitter;
        j.Velocity = Jitter2.LinearMath.JVector.Zero;
        j.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        j.SetActivationState(false);
    }

    /// <summary>Puts a parked body back where its last drive would have taken it, moving with that drive.</summary>
    private void Unpark(PhysicsBody b, Vector3 position, Quaternion rotation)
    {
        parkedCount--;
        b.parked = false;
        var j = b.Jitter;
        j.Position = position.ToJitter();
        j.Orientation = rotation.ToJitter();
        j.Velocity = b.driveVelocity.ToJitter();
        j.AngularVelocity = b.driveAngularVelocity.ToJitter();
        j.SetActivationState(true);
    }

    /// <summary>
    /// Works out the velocities that take a kinematic body to its transform's pose in exactly one
    /// step, so it pushes dynamic bodies in its way (moving it by its position setter would not).
    /// Reads only; true when Jitter has to be told.
    /// </summary>
    private static bool PlanDrive(PhysicsBody b, Vector3 current, Quaternion currentRotation)
    {
        var j = b.Jitter;
        var target = b.Transform.Position;
        var targetRotation = b.Transform.Rotation;
        b.syncedPosition = target;
        b.syncedRotation = targetRotation;

        var move = target - current;
        b.teleportPending = move.LengthSquared() > TeleportDistance * TeleportDistance;
        var v = b.teleportPending ? Vector3.Zero : move / StepTime;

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
        b.driveVelocity = v;
        b.driveAngularVelocity = w;
        return b.teleportPending || j.Velocity.ToNumerics() != v || j.AngularVelocity.ToNumerics() != w;
    }

    private static void ApplyDrive(PhysicsBody b)
    {
        var j = b.Jitter;
        if (b.teleportPending) { b.teleportPending = false; j.Position = b.syncedPosition.ToJitter(); }
        if (j.Velocity.ToNumerics() != b.driveVelocity) j.Velocity = b.driveVelocity.ToJitter();
        if (j.AngularVelocity.ToNumerics() != b.driveAngularVelocity) j.AngularVelocity = b.driveAngularVelocity.ToJitter();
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
            var group = top.Transform.InstanceId;
            // Bodies that left a hierarchy may now collide with their old neighbours; ones that
            // joined one stop at once, but their listed pairs are dropped too.
            if (group != b.group) PairsChanged(b);
            b.group = group;
            b.lastParent = b.Transform.Parent;
        }
        // By hierarchy, parents first: a body's ancestors with bodies share its group, so this
        // writes parents before children, and it visits each ragdoll's objects together.
        movingBodies.Sort(static (x, y) =>
            x.group != y.group ? x.group.CompareTo(y.group)
            : x.depth != y.depth ? x.depth.CompareTo(y.depth)
            : x.Transform.InstanceId.CompareTo(y.Transform.InstanceId));
        groupStarts.Clear();
        for (var i = 0; i < movingBodies.Count; i++)
            if (i == 0 || movingBodies[i].group != movingBodies[i - 1].group) groupStarts.Add(i);
        groupStarts.Add(movingBodies.Count);
    }

    // ---- after the step -----------------------------------------------------------------------

    private readonly List<int> groupStarts = new();
    private PhysicsBody[] projected = Array.Empty<PhysicsBody>();
    private int projectedCount;
    private Action<Jitter2.Parallelization.Parallel.Batch>? writeBackBatch;

    private bool PassesInParallel => MultiThreaded && movingBodies.Count >= ParallelThreshold;

    /// <summary>
    /// Jitter's own step goes wide only for a crowd of awake bodies: handing a few dozen to the
    /// workers costs more than it saves, and waiting for them costs most on a busy machine. The
    /// deterministic solve mode makes either way give the same world.
    /// </summary>
    private bool StepsInParallel => MultiThreaded && movingBodies.Count - parkedCount >= ParallelThreshold;

    /// <summary>
    /// Runs a pass over the body groups on Jitter's worker threads. Transforms above the groups
    /// are only read there, so their world matrices are brought up to date here first.
    /// </summary>
    private void ForGroupsOnWorkers(int groups, Action<Jitter2.Parallelization.Parallel.Batch> pass)
    {
        for (var g = 0; g < groups; g++) _ = movingBodies[groupStarts[g]].Transform.Parent?.LocalToWorld;
        var tasks = Math.Min(groups, Math.Max(1, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 2));
        Jitter2.Parallelization.Parallel.ForBatch(0, groups, tasks, pass, true);
    }

    /// <summary>
    /// Dynamic bodies write their poses to their transforms, parents before children. Bodies of
    /// different groups never share a transform that gets written, so groups are written on
    /// Jitter's worker threads side by side (the result does not depend on how they are split).
    /// </summary>
    private void WriteBack()
    {
        var groups = groupStarts.Count - 1;
        if (groups <= 0) return;
        if (projected.Length < movingBodies.Count) projected = new PhysicsBody[movingBodies.Count];
        projectedCount = 0;
        if (PassesInParallel) ForGroupsOnWorkers(groups, writeBackBatch ??= batch => WriteBackGroups(batch.Start, batch.End));
        else WriteBackGroups(0, groups);
        // Jitter's own state is changed on this thread only.
        for (var i = 0; i < projectedCount; i++) projected[i].Jitter.Position = projected[i].writtenBodyPosition.ToJitter();
    }

    private void WriteBackGroups(int firstGroup, int endGroup)
    {
        var end = groupStarts[endGroup];
        for (var i = groupStarts[firstGroup]; i < end; i++)
        {
            var b = movingBodies[i];
            if (!b.IsDynamicNow) continue;
            var p = b.Jitter.Position.ToNumerics();
            var q = b.Jitter.Orientation.ToNumerics();
            if (b.Joints.Count > 0 && Project(b, ref p, q)) projected[Interlocked.Increment(ref projectedCount) - 1] = b;
            var t = b.Transform;
            // An unmoved body is skipped, unless something above it moved its transform.
            if (p == b.writtenBodyPosition && q == b.writtenBodyRotation && t.Position == b.syncedPosition && t.Rotation == b.syncedRotation) continue;
            t.Position = p;
            t.Rotation = q;
            b.writtenBodyPosition = p;
            b.writtenBodyRotation = q;
            b.syncedPosition = t.Position;
            b.syncedRotation = t.Rotation;
        }
    }
}
