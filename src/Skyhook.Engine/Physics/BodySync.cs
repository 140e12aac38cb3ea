using Jitter2.Parallelization;
using Skyhook.Engine.Core.Facades;
using Parallel = Jitter2.Parallelization.Parallel;
using ThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The bodies' side of the physics stage around Jitter's step. Before it: the settings that
/// changed are handed over, static bodies follow their transforms, and every moving body is
/// read (a look at its components and transform, on worker threads when there are many) and
/// acted on where the look found something (on the stage's thread, in list order). After it:
/// dynamic bodies write their poses back to their transforms, joints projected on the way.
/// </summary>
internal sealed class BodySync(PhysicsWorld owner)
{
    public BodyRegistry Registry => owner.Registry;
    public JointSet Joints => owner.Joints;

    /// <summary>Kinematic bodies parked asleep in Jitter (see BodyMotion.Parkable).</summary>
    public int ParkedCount { get; set; }

    private readonly List<PhysicsBody> changedBodies = new();
    private int[] actions = Array.Empty<int>();
    private int actionCount;
    private BodyMotion[] projected = Array.Empty<BodyMotion>();
    private int projectedCount;
    private Action<Parallel.Batch>? inspectBatch;
    private Action<Parallel.Batch>? writeBackBatch;

    private List<PhysicsBody> Moving => owner.Registry.MovingBodies;
    private List<int> GroupStarts => owner.Registry.GroupStarts;

    /// <summary>Called by a body whose rigid body's settings changed for the first time since the last step.</summary>
    public void SettingsChanged(PhysicsBody body) => changedBodies.Add(body);

    /// <summary>A body leaving the world: its settings are no longer waited for, and it leaves the park.</summary>
    public void Forget(PhysicsBody body)
    {
        if (body.TakeChangedSettings() != RigidbodySettings.None) changedBodies.Remove(body);
        if (body.Motion.Leave()) ParkedCount--;
    }

    public bool HasChangedSettings => changedBodies.Count > 0;

    /// <summary>Hands the settings that changed to Jitter, body by body in the order they changed.</summary>
    public void ApplyChangedSettings()
    {
        foreach (var b in changedBodies)
        {
            var what = b.TakeChangedSettings();
            if (!b.Removed) b.Motion.ApplySettings(this, what);
        }
        changedBodies.Clear();
    }

    public void SyncStaticBodies()
    {
        var bodies = Registry.StaticBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            Registry.NoteChangedColliders(b.Colliders);
            b.Motion.Follow();
        }
    }

    /// <summary>Moving bodies in two passes: read each one (most of the time, done group by group on worker threads when there are many), then act on the few that need it.</summary>
    public void SyncMovingBodies()
    {
        var groups = GroupStarts.Count - 1;
        if (groups <= 0) return;
        var motions = Registry.Motions;
        if (actions.Length < motions.Length) actions = new int[motions.Length];
        actionCount = 0;
        if (PassesInParallel)
        {
            ForGroupsOnWorkers(groups, inspectBatch ??= batch => InspectGroups(batch.Start, batch.End));
            Array.Sort(actions, 0, actionCount);
        }
        else InspectGroups(0, groups);
        for (var i = 0; i < actionCount; i++) motions[actions[i]].Act(this);
        if (Registry.HierarchyDirty) Registry.RefreshHierarchy();
    }

    private void InspectGroups(int firstGroup, int endGroup)
    {
        var motions = Registry.Motions;
        var starts = GroupStarts;
        var park = owner.ParkIdleBodies;
        var end = starts[endGroup];
        for (var i = starts[firstGroup]; i < end; i++)
            if (motions[i].Inspect(park)) actions[Interlocked.Increment(ref actionCount) - 1] = i;
    }

    public bool PassesInParallel => owner.MultiThreaded && Moving.Count >= owner.ParallelThreshold;

    /// <summary>
    /// Jitter's own step goes wide only for a crowd of awake bodies: handing a few dozen to the
    /// workers costs more than it saves, and waiting for them costs most on a busy machine. The
    /// deterministic solve mode makes either way give the same world.
    /// </summary>
    public bool StepsInParallel => owner.MultiThreaded && Moving.Count - ParkedCount >= owner.ParallelThreshold;

    /// <summary>
    /// Runs a pass over the body groups on Jitter's worker threads, with <paramref name="alongside"/>
    /// (work that touches nothing the pass does) as one more task beside it. Transforms above the
    /// groups are only read there, so their world matrices are brought up to date here first.
    /// </summary>
    private void ForGroupsOnWorkers(int groups, Action<Parallel.Batch> pass, Action? alongside = null)
    {
        var tops = Registry.ParentedGroupTops;
        for (var i = 0; i < tops.Count; i++) _ = tops[i].Parent?.LocalToWorld;
        var pool = ThreadPool.Instance;
        // Several batches a thread: a worker the system takes away for a moment holds up only
        // the batch it is in, while the others share out what is left.
        var tasks = Math.Min(groups, Math.Max(1, pool.ThreadCount * 4));
        // The pool hands its tasks out to the threads in turn, in the order they were added. With
        // a first task in every pass (something to do, or nothing), each batch of groups goes to
        // the same thread in the look before the step and in the write-back after it, and finds
        // the bodies, transforms and components it reads in that core's cache rather than in
        // another's. The first task lands on the calling thread, which starts on it at once.
        pool.AddTask(RunAlongside, alongside ?? Nothing);
        Parallel.ForBatch(0, groups, tasks, pass, execute: false);
        pool.Execute();
    }

    private static readonly Action Nothing = static () => { };

    private static readonly Action<Action> RunAlongside = static work => work();

    /// <summary>
    /// Dynamic bodies write their poses to their transforms, parents before children. Bodies of
    /// different groups never share a transform that gets written, so groups are written on
    /// Jitter's worker threads side by side (the result does not depend on how they are split).
    /// <paramref name="alongside"/> runs once, beside the writing when that goes to the workers:
    /// work of the stage that reads neither the transforms nor what the writing changes.
    /// </summary>
    public void WriteBack(Action alongside)
    {
        var groups = GroupStarts.Count - 1;
        if (groups <= 0)
        {
            alongside();
            return;
        }
        if (projected.Length < Moving.Count) projected = new BodyMotion[Moving.Count];
        projectedCount = 0;
        if (PassesInParallel) ForGroupsOnWorkers(groups, writeBackBatch ??= batch => WriteBackGroups(batch.Start, batch.End), alongside);
        else
        {
            WriteBackGroups(0, groups);
            alongside();
        }
        // Jitter's own state is changed on this thread only.
        for (var i = 0; i < projectedCount; i++) projected[i].PlaceProjected();
    }

    private void WriteBackGroups(int firstGroup, int endGroup)
    {
        var motions = Registry.Motions;
        var starts = GroupStarts;
        var end = starts[endGroup];
        for (var i = starts[firstGroup]; i < end; i++)
        {
            if (i + PrefetchAhead < end) motions[i + PrefetchAhead].PrefetchState();
            var motion = motions[i];
            if (motion.WriteBack()) projected[Interlocked.Increment(ref projectedCount) - 1] = motion;
        }
    }

    /// <summary>How many bodies ahead the write-back asks for Jitter's state of a body: far enough for it to arrive before it is read.</summary>
    private const int PrefetchAhead = 4;

    public int CountSwept()
    {
        var swept = 0;
        foreach (var b in Moving)
            if (b.Motion.IsSweeping) swept++;
        return swept;
    }

    public void Clear()
    {
        changedBodies.Clear();
        ParkedCount = 0;
    }
}
