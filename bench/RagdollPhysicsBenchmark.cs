using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine;

namespace Skyhook.Bench;

/// <summary>
/// Ragdolls of 11 jointed bodies falling onto a triangle-mesh island: our whole physics stage
/// (settings, kinematic drive, step, write-back, trigger test, callbacks) against Jitter2's own
/// world step for the same bodies in the same run, so the overhead is a ratio.
/// </summary>
public sealed class RagdollPhysicsBenchmark : IBenchmark
{
    public string Name => "physics-ragdolls";

    private const int Frames = 300;

    public void Run(BenchmarkReport report)
    {
        Measure(60, 60); // warm-up: compiled code and Jitter's worker threads ready before anything counts
        foreach (var count in new[] { 200, 500 })
        {
            var (stage, step, worstStage, bytes) = Measure(count);
            var prefix = $"physics-ragdolls.{count}";
            report.Add($"{prefix}.stage-ms-per-frame", stage, "ms");
            report.Add($"{prefix}.jitter-step-ms-per-frame", step, "ms");
            report.Add($"{prefix}.overhead-ratio", step > 0 ? (stage - step) / step : 0, "ratio");
            report.Add($"{prefix}.worst-stage-ms", worstStage, "ms");
            report.Add($"{prefix}.bytes-per-frame", bytes, "bytes");
        }
    }

    private static (double Stage, double Step, double WorstStage, double Bytes) Measure(int ragdolls, int frames = Frames)
    {
        using var host = new HeadlessHost();
        host.Load("ragdolls", scene =>
        {
            var island = new SceneObject("Island");
            island.AddComponent<MeshCollider>().sharedMesh = Island(64, 1.5f);
            scene.AddRoot(island);
            var side = (int)MathF.Ceiling(MathF.Sqrt(ragdolls));
            for (var i = 0; i < ragdolls; i++)
            {
                var at = new Vector3((i % side - side / 2f) * 1.6f, 3f + (i % 7) * 0.9f, (i / side - side / 2f) * 1.6f);
                scene.AddRoot(BenchRagdoll.Build("ragdoll" + i, at));
            }
        });
        var physics = host.Runtime.Physics;
        host.Step(2); // joints built, first contacts made
        double stage = 0, step = 0, worst = 0;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            var s = physics.LastStageTicks * 1000.0 / Stopwatch.Frequency;
            stage += s;
            step += physics.LastStepTicks * 1000.0 / Stopwatch.Frequency;
            worst = Math.Max(worst, s);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        return (stage / frames, step / frames, worst, bytes);
    }

    /// <summary>A gently rolling n×n grid, front faces up.</summary>
    private static Mesh Island(int n, float cell)
    {
        var vertices = new Vector3[(n + 1) * (n + 1)];
        var half = n * cell / 2f;
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                vertices[z * (n + 1) + x] = new Vector3(x * cell - half, MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f) * 0.6f, z * cell - half);
        var indices = new int[n * n * 6];
        var k = 0;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        var mesh = new Mesh { Name = "bench island", Vertices = vertices };
        mesh.Indices = indices;
        return mesh;
    }
}
