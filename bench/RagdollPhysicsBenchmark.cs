using System.Diagnostics;
using Skyhook.Engine;

namespace Skyhook.Bench;

/// <summary>
/// Ragdolls of 11 jointed bodies falling onto a triangle-mesh island and onto each other: our
/// whole physics stage (settings, kinematic drive, step, write-back, trigger test, callbacks)
/// against the same ragdolls and island built straight on a Jitter2 world (see
/// <see cref="RawJitterRagdolls"/>), stepped frame for frame in the same run, so every figure
/// that matters is a ratio. The landing of the crowd is inside the measured frames: the 99th
/// percentile is where it shows.
/// </summary>
public sealed class RagdollPhysicsBenchmark : IBenchmark
{
    public string Name => "physics-ragdolls";

    private const int Frames = 300;

    public void Run(BenchmarkReport report)
    {
        // Warm-up: Jitter's worker threads started and the hot code through the runtime's tiers
        // before anything counts. A second of stepping is what that takes; a few dozen frames
        // left most of the first measured scene running on the quickly compiled first tier.
        Measure(60, 600);
        foreach (var count in new[] { 200, 500 })
        {
            var (ours, step, raw) = Measure(count);
            var prefix = $"physics-ragdolls.{count}";
            report.Add($"{prefix}.stage-ms-per-frame", ours.Mean, "ms");
            report.Add($"{prefix}.stage-p99-ms", ours.P99, "ms");
            report.Add($"{prefix}.worst-stage-ms", ours.Worst, "ms");
            report.Add($"{prefix}.p99-to-mean", ours.P99 / ours.Mean, "ratio");
            report.Add($"{prefix}.jitter-step-ms-per-frame", step, "ms");
            report.Add($"{prefix}.overhead-ratio", step > 0 ? (ours.Mean - step) / step : 0, "ratio");
            report.Add($"{prefix}.raw-jitter-ms-per-frame", raw.Mean, "ms");
            report.Add($"{prefix}.raw-jitter-p99-ms", raw.P99, "ms");
            report.Add($"{prefix}.raw-jitter-p99-to-mean", raw.P99 / raw.Mean, "ratio");
            report.Add($"{prefix}.ratio-to-raw-jitter", ours.Mean / raw.Mean, "ratio");
            report.Add($"{prefix}.p99-ratio-to-raw-jitter", ours.P99 / raw.P99, "ratio");
            report.Add($"{prefix}.bytes-per-frame", ours.Bytes, "bytes");
            report.Add($"{prefix}.raw-jitter-bytes-per-frame", raw.Bytes, "bytes");

            // The same on one thread each: waiting for workers on a busy machine swamps the
            // figures above, and this shows our own work around the step without it.
            var (oursOne, _, rawOne) = Measure(count, multiThreaded: false);
            report.Add($"{prefix}.one-thread.stage-ms-per-frame", oursOne.Mean, "ms");
            report.Add($"{prefix}.one-thread.raw-jitter-ms-per-frame", rawOne.Mean, "ms");
            report.Add($"{prefix}.one-thread.ratio-to-raw-jitter", oursOne.Mean / rawOne.Mean, "ratio");
            report.Add($"{prefix}.one-thread.p99-ratio-to-raw-jitter", oursOne.P99 / rawOne.P99, "ratio");
        }
    }

    private readonly record struct Figures(double Mean, double P99, double Worst, double Bytes);

    /// <summary>Steps our scene and the raw Jitter world alternately, frame for frame, so both see the same machine.</summary>
    private static (Figures Ours, double JitterStep, Figures Raw) Measure(int ragdolls, int frames = Frames, bool multiThreaded = true)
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
        using var raw = new RawJitterRagdolls(ragdolls) { MultiThreaded = multiThreaded };
        var physics = host.Runtime.Physics;
        physics.MultiThreaded = multiThreaded;
        host.Step(2); // joints built, first contacts made
        raw.Step();
        raw.Step();
        PauseWorkers();

        var ours = new double[frames];
        var rawTimes = new double[frames];
        double step = 0;
        long oursBytes = 0, rawBytes = 0;
        var ms = 1000.0 / Stopwatch.Frequency;
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            host.Step();
            oursBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            ours[f] = physics.LastStageTicks * ms;
            step += physics.LastStepTicks * ms;

            before = GC.GetTotalAllocatedBytes(precise: true);
            var t = Stopwatch.GetTimestamp();
            raw.Step();
            rawTimes[f] = (Stopwatch.GetTimestamp() - t) * ms;
            rawBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            // Our stage parks Jitter's workers when it is done; the raw world is left the same way,
            // so that neither starts its step with the other's workers still spinning.
            PauseWorkers();
        }
        return (Summarise(ours, oursBytes), step / frames, Summarise(rawTimes, rawBytes));
    }

    private static void PauseWorkers()
    {
        if (Jitter2.Parallelization.ThreadPool.InstanceInitialized) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }

    private static Figures Summarise(double[] times, long bytes)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)];
        return new Figures(times.Average(), p99, sorted[^1], bytes / (double)times.Length);
    }
}
