/*
 * Builds one particle effect in a headless scene, steps the host until the pool has filled, then
 * calls the effect's simulation directly, so the host's other per-frame work stays out of the
 * figures.
 */
using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;

namespace Skyhook.Bench;

/// <summary>1,000 live particles simulated once a frame: time and bytes allocated per frame once the pool is full.</summary>
public sealed class ParticleBenchmark : IBenchmark
{
    public string Name => "particles";

    private const int Frames = 600;

    public void Run(BenchmarkReport report)
    {
        using var host = new HeadlessHost();
        ParticleEffect effect = null!;
        host.Load("particles", scene =>
        {
            var o = new SceneObject("fire");
            effect = o.AddComponent<ParticleEffect>();
            effect.maxParticles = 1000;
            // Even at the shortest lifetime, 1000 a second for 1.5 s asks for 1500 particles, so
            // the cap of 1000 decides the live count.
            effect.emissionRate = 1000f;
            effect.startLifetime = new MinMax(1.5f, 2f);
            effect.startSpeed = new MinMax(1f, 4f);
            effect.startSize = new MinMax(0.1f, 0.4f);
            effect.gravityModifier = 0.3f;
            effect.shape = ParticleShape.Cone;
            effect.colorOverLifetime = new List<GradientKey> { new(0f, Color.Yellow), new(0.5f, Color.Red), new(1f, Color.Clear) };
            scene.AddRoot(o);
        });
        // At 60 frames a second this is 3 s, longer than the longest lifetime of 2 s, so expiry
        // and re-emission are already under way when measuring starts.
        host.Step(180); // fill the pool
        long ticks = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            effect.Simulate(1f / 60f);
            ticks += Stopwatch.GetTimestamp() - start;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add("particles.live", effect.ParticleCount, "particles");
        // Multiplying by 1000.0 first keeps the division out of integers: 6,000,000 ticks at
        // 10,000,000 a second are 600 ms, or 1 ms a frame.
        report.Add("particles.simulate-ms-per-frame", ticks * 1000.0 / Stopwatch.Frequency / Frames, "ms");
        report.Add("particles.bytes-per-frame", bytes / (double)Frames, "bytes");
    }
}
