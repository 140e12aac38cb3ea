using System.Diagnostics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Bench;

/// <summary>
/// Ragdolls of 11 jointed bodies falling onto a triangle-mesh island and onto each other: our
/// whole physics stage (settings, kinematic drive, step, write-back, trigger test, callbacks)
/// against the same ragdolls and island built straight on a Jitter2 world (see
/// <see cref="RawJitterRagdolls"/>), so every figure that matters is a ratio. The landing of the
/// crowd is inside the measured frames: the 99th percentile is where it shows.
/// The like-for-like baseline simulates the same piles as our stage, step for step (it sweeps
/// fast bones and projects stretched joints as our bodies and joints do); the older baseline does
/// neither, and is kept so that figures from before stay comparable.
/// </summary>
public sealed class RagdollPhysicsBenchmark : IBenchmark
{
    public string Name => "physics-ragdolls";

    private const int Frames = 300;

    /// <summary>
    /// Each side runs its own passes, from a fresh scene: stepped alternately frame for frame, two
    /// worlds evict each other's data from the caches and each pays for the other's. Every pass
    /// of a side steps the same frames bit for bit (the solve mode is deterministic), so a frame's
    /// figure is its quickest over the rounds: what another process's burst of work added to one
    /// pass is left out, on every side alike. Rounds go forwards and backwards through the sides.
    /// On a machine shared with other work a burst can cover the same frames in every pass of
    /// one side, and with it that side's figure; each further round makes that less likely.
    /// </summary>
    private const int Rounds = 5;

    private enum Side { Ours, RawSwept, RawUnswept }

    private static readonly Side[] Sides = [Side.Ours, Side.RawSwept, Side.RawUnswept];

    public void Run(BenchmarkReport report)
    {
        // Warm-up: Jitter's worker threads started and the hot code through the runtime's tiers
        // before anything counts. A second of stepping is what that takes; a few dozen frames
        // left most of the first measured scene running on the quickly compiled first tier.
        foreach (var side in Sides) Pass(side, 60, 600, multiThreaded: true);
        foreach (var count in new[] { 200, 500 })
        {
            var figures = Measure(count, Rounds, multiThreaded: true);
            var ours = figures[Side.Ours];
            var swept = figures[Side.RawSwept];
            var raw = figures[Side.RawUnswept];
            var prefix = $"physics-ragdolls.{count}";
            report.Add($"{prefix}.stage-ms-per-frame", ours.Mean, "ms");
            report.Add($"{prefix}.stage-p99-ms", ours.P99, "ms");
            report.Add($"{prefix}.worst-stage-ms", ours.Worst, "ms");
            report.Add($"{prefix}.p99-to-mean", ours.P99 / ours.Mean, "ratio");
            report.Add($"{prefix}.jitter-step-ms-per-frame", ours.Step, "ms");
            report.Add($"{prefix}.overhead-ratio", ours.Step > 0 ? (ours.Mean - ours.Step) / ours.Step : 0, "ratio");
            report.Add($"{prefix}.bytes-per-frame", ours.Bytes, "bytes");
            report.Add($"{prefix}.swept-per-frame", ours.Swept, "bodies");

            report.Add($"{prefix}.like-for-like.raw-jitter-ms-per-frame", swept.Mean, "ms");
            report.Add($"{prefix}.like-for-like.raw-jitter-p99-ms", swept.P99, "ms");
            report.Add($"{prefix}.like-for-like.raw-jitter-bytes-per-frame", swept.Bytes, "bytes");
            report.Add($"{prefix}.like-for-like.raw-jitter-swept-per-frame", swept.Swept, "bodies");
            report.Add($"{prefix}.like-for-like.ratio-to-raw-jitter", ours.Mean / swept.Mean, "ratio");
            report.Add($"{prefix}.like-for-like.p99-ratio-to-raw-jitter", ours.P99 / swept.P99, "ratio");

            // Against a raw world that never sweeps: the comparison as it was first made.
            report.Add($"{prefix}.raw-jitter-ms-per-frame", raw.Mean, "ms");
            report.Add($"{prefix}.raw-jitter-p99-ms", raw.P99, "ms");
            report.Add($"{prefix}.raw-jitter-p99-to-mean", raw.P99 / raw.Mean, "ratio");
            report.Add($"{prefix}.raw-jitter-bytes-per-frame", raw.Bytes, "bytes");
            report.Add($"{prefix}.ratio-to-raw-jitter", ours.Mean / raw.Mean, "ratio");
            report.Add($"{prefix}.p99-ratio-to-raw-jitter", ours.P99 / raw.P99, "ratio");

            // The same on one thread each: waiting for workers on a busy machine swamps the
            // figures above, and this shows our own work around the step without it.
            var one = Measure(count, 2, multiThreaded: false);
            var oursOne = one[Side.Ours];
            report.Add($"{prefix}.one-thread.stage-ms-per-frame", oursOne.Mean, "ms");
            report.Add($"{prefix}.one-thread.overhead-ratio", oursOne.Step > 0 ? (oursOne.Mean - oursOne.Step) / oursOne.Step : 0, "ratio");
            report.Add($"{prefix}.one-thread.like-for-like.raw-jitter-ms-per-frame", one[Side.RawSwept].Mean, "ms");
            report.Add($"{prefix}.one-thread.like-for-like.ratio-to-raw-jitter", oursOne.Mean / one[Side.RawSwept].Mean, "ratio");
            report.Add($"{prefix}.one-thread.like-for-like.p99-ratio-to-raw-jitter", oursOne.P99 / one[Side.RawSwept].P99, "ratio");
            report.Add($"{prefix}.one-thread.raw-jitter-ms-per-frame", one[Side.RawUnswept].Mean, "ms");
            report.Add($"{prefix}.one-thread.ratio-to-raw-jitter", oursOne.Mean / one[Side.RawUnswept].Mean, "ratio");
            report.Add($"{prefix}.one-thread.p99-ratio-to-raw-jitter", oursOne.P99 / one[Side.RawUnswept].P99, "ratio");
        }
    }

    /// <param name="Step">Mean time inside Jitter's own step (our side only).</param>
    /// <param name="Swept">Mean bodies swept a step (none on the raw side that never sweeps).</param>
    private readonly record struct Figures(double Mean, double P99, double Worst, double Bytes, double Step, double Swept);

    private sealed record PassTimes(double[] Times, double[] Steps, long Bytes, long Swept);

    /// <summary>Every side's passes over <paramref name="rounds"/> rounds, each side's frames pooled.</summary>
    private static Dictionary<Side, Figures> Measure(int ragdolls, int rounds, bool multiThreaded)
    {
        var passes = Sides.ToDictionary(s => s, _ => new List<PassTimes>());
        for (var r = 0; r < rounds; r++)
        {
            var order = r % 2 == 0 ? Sides : Sides.Reverse();
            foreach (var side in order) passes[side].Add(Pass(side, ragdolls, Frames, multiThreaded));
        }
        return passes.ToDictionary(p => p.Key, p => Summarise(p.Value));
    }

    private static PassTimes Pass(Side side, int ragdolls, int frames, bool multiThreaded)
    {
        // One pass's garbage is not collected in another's frames.
        Collect();
        return side == Side.Ours
            ? PassOurs(ragdolls, frames, multiThreaded)
            : PassRaw(new RawJitterRagdolls(ragdolls, likeForLike: side == Side.RawSwept) { MultiThreaded = multiThreaded }, frames);
    }

    private static PassTimes PassOurs(int ragdolls, int frames, bool multiThreaded)
    {
        using var host = new HeadlessHost();
        host.Load("ragdolls", scene =>
        {
            var island = new SceneObject("Island");
            var (vertices, indices) = BenchIsland.Grid();
            var mesh = new Mesh { Name = "bench island", Vertices = vertices };
            mesh.Indices = indices;
            island.AddComponent<MeshCollider>().sharedMesh = mesh;
            scene.AddRoot(island);
            for (var i = 0; i < ragdolls; i++) scene.AddRoot(BenchRagdoll.Build("ragdoll" + i, BenchRagdoll.Start(i, ragdolls)));
        });
        var physics = host.Runtime.Physics;
        physics.MultiThreaded = multiThreaded;
        host.Step(2); // joints built, first contacts made
        PauseWorkers();
        Collect();

        var times = new double[frames];
        var steps = new double[frames];
        long bytes = 0, swept = 0;
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            host.Step();
            bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            times[f] = physics.LastStageTicks * Ms;
            steps[f] = physics.LastStepTicks * Ms;
            swept += physics.CountSweptBodies();
        }
        return new PassTimes(times, steps, bytes, swept);
    }

    private static PassTimes PassRaw(RawJitterRagdolls raw, int frames)
    {
        using var _ = raw;
        // The same two steps as our side's before it counts.
        for (var i = 0; i < 2; i++)
        {
            raw.Step();
            raw.Project();
        }
        PauseWorkers();
        Collect();

        var times = new double[frames];
        long bytes = 0, swept = 0;
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var t = Stopwatch.GetTimestamp();
            raw.Step();
            times[f] = (Stopwatch.GetTimestamp() - t) * Ms;
            bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            swept += raw.Swept;
            raw.Project();
            // Our stage parks Jitter's workers when it is done; the raw world is left the same way,
            // so that its workers do not spin through the time between its steps.
            PauseWorkers();
        }
        return new PassTimes(times, new double[frames], bytes, swept);
    }

    private static readonly double Ms = 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// A full collection, between passes and between a pass's set-up and its measured frames, on
    /// every side alike. Without the second, the first collection after the set-up falls in the
    /// measured frames of whichever side allocated most in setting up (a scene of objects is more
    /// than a raw world's bodies): one frame pays for promoting the whole scene, and every frame
    /// before it finds the world's bodies and shapes spread among the set-up's dead objects
    /// instead of packed together, as they are in play once that first collection has run.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static void PauseWorkers()
    {
        if (Jitter2.Parallelization.ThreadPool.InstanceInitialized) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }

    /// <summary>Each frame at its quickest over the passes (its Jitter step from the same pass), then the figures of those frames.</summary>
    private static Figures Summarise(List<PassTimes> passes)
    {
        var frames = passes[0].Times.Length;
        var times = new double[frames];
        double step = 0;
        for (var f = 0; f < frames; f++)
        {
            var quickest = passes[0];
            foreach (var p in passes)
                if (p.Times[f] < quickest.Times[f]) quickest = p;
            times[f] = quickest.Times[f];
            step += quickest.Steps[f];
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)];
        var all = (double)frames * passes.Count;
        return new Figures(times.Average(), p99, sorted[^1], passes.Sum(p => p.Bytes) / all, step / frames, passes.Sum(p => p.Swept) / all);
    }
}
