using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped once per frame by exactly 1/60 s in the
/// deterministic solve mode, with the components that feed it. Registration follows the
/// components' enable and disable notifications (the <see cref="BodyRegistry"/> and the
/// <see cref="JointSet"/>); everything else happens in the frame's physics stage
/// (<see cref="RunStage"/>): the <see cref="BodySync"/> around Jitter's step, then the
/// <see cref="ContactTracker"/>'s callbacks. Nothing of Jitter is seen outside these classes.
/// </summary>
internal sealed partial class PhysicsWorld : IFrameStage, IDisposable
{
    public const float StepTime = GameClock.FrameTime;

    /// <summary>A kinematic body whose transform jumped further than this in a frame is placed, not swept (a teleport, not a push).</summary>
    public const float TeleportDistance = 10f;

    private static readonly Lock WorkerPoolLock = new();

    private readonly World world;
    private readonly ContactTracker contacts;
    private readonly Action collectContacts;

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
        var colliderOfShape = new Dictionary<ulong, ColliderState>();
        contacts = new ContactTracker(world, colliderOfShape);
        collectContacts = contacts.CollectContacts;
        Registry = new BodyRegistry(this, world, contacts, colliderOfShape);
        Sync = new BodySync(this);
        Joints = new JointSet(this, world);
        Pairs = new PairFilter(world, Registry.TriggerShapes);
        world.DynamicTree.Filter = Pairs.Pair;
        // No trigger shape reaches the narrow phase (the pair filter keeps them out), so the
        // narrow phase only needs the mesh edge filter.
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
    }

    public BodyRegistry Registry { get; }
    public BodySync Sync { get; }
    public JointSet Joints { get; }
    public PairFilter Pairs { get; }

    /// <summary>
    /// Steps on Jitter's worker threads; the deterministic solve mode keeps the result identical
    /// to a single-threaded step. A setting of this world only: another runtime in the process
    /// (a replay checked beside the game) keeps its own.
    /// </summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Below this many moving bodies the stage's own passes run on the calling thread alone.</summary>
    public int ParallelThreshold { get; set; } = 256;

    /// <summary>Kinematic bodies with nothing to touch sleep in Jitter (see BodyMotion.Parkable); off, they are driven like any other.</summary>
    public bool ParkIdleBodies { get; set; } = true;

    /// <summary>A static collider that only changed size is rebuilt once something could reach it (see BodyRegistry.RebuildChangedColliders); off, at the next step whatever is near.</summary>
    public bool PutOffUnseenResizes { get; set; } = true;

    public static PhysicsWorld? Of(Component c) => c.SceneObject?.Runtime?.Physics;

    public int BodyCount => Registry.Count;

    public void AddRigidbody(Rigidbody rb) => Registry.AddRigidbody(rb);
    public void RemoveRigidbody(Rigidbody rb) => Registry.RemoveRigidbody(rb);
    public void AddCollider(Collider c) => Registry.AddCollider(c);
    public void RemoveCollider(Collider c) => Registry.RemoveCollider(c);
    public void AddJoint(CharacterJoint j) => Joints.Add(j);
    public void RemoveJoint(CharacterJoint j) => Joints.Remove(j);

    // ---- the stage ----------------------------------------------------------------------------

    /// <summary>Time spent inside Jitter's own step in the last physics stage (for benchmarks).</summary>
    public long LastStepTicks { get; private set; }

    /// <summary>Time the whole last physics stage took, Jitter's step included (for benchmarks).</summary>
    public long LastStageTicks { get; private set; }

    /// <summary>Bodies swept through the last step (for benchmarks, which compare it with a raw world's).</summary>
    public int CountSweptBodies() => Sync.CountSwept();

    /// <summary>
    /// The frame's physics stage: joints waiting for their bodies are built; settings and collider
    /// changes reach Jitter; kinematic bodies are driven to their transforms and static ones
    /// placed at theirs; one world step; dynamic bodies write their poses back (joints projected
    /// on the way); then trigger and contact callbacks are delivered.
    /// </summary>
    public void RunStage()
    {
        var stageStart = Stopwatch.GetTimestamp();
        if (Joints.HasPending) Joints.BuildPending();
        if (Registry.HierarchyDirty) Registry.RefreshHierarchy();
        Registry.RefreshChangedMasses();
        contacts.Reserve(Registry.MovingBodies.Count);
        Sync.SyncStaticBodies();
        // Jitter's worker pool is one per process and takes one caller at a time; Jitter guards
        // only its own steps, and the passes here use the pool too.
        lock (WorkerPoolLock)
        {
            try
            {
                if (Sync.HasChangedSettings) Sync.ApplyChangedSettings();
                Sync.SyncMovingBodies();
                Registry.RebuildChangedColliders();
                Registry.RefreshChangedMasses();
                if (Pairs.HasStale) Pairs.RefreshStale();

                var start = Stopwatch.GetTimestamp();
                // Jitter's step has a fixed cost of tens of microseconds even for an empty world;
                // with nothing that moves there is nothing for it to do.
                if (Registry.MovingBodies.Count > 0) world.Step(StepTime, Sync.StepsInParallel);
                LastStepTicks = Stopwatch.GetTimestamp() - start;
                // The step's contact events are counted while the poses are written: neither
                // reads what the other changes.
                Sync.WriteBack(collectContacts);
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

    // ---- scene changes ------------------------------------------------------------------------

    public void OnSceneUnloaded()
    {
        Registry.Clear();
        Joints.Clear();
        Pairs.Clear();
        Sync.Clear();
        contacts.Clear();
    }

    /// <summary>Frees the Jitter world's unmanaged buffers when the runtime ends, instead of leaving them to finalizers.</summary>
    public void Dispose() => world.Dispose();
}
