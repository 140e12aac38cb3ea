using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;

namespace Skyhook.Bench;

/// <summary>
/// A crowd of triggers all overlapping one another (a third static, the rest kinematic bodies):
/// the first frames, in which every pair enters at once, and the frames after. The cost per
/// overlapping pair at 100 and at 300 triggers shows whether the overlap pass keeps to the pairs
/// it has to report (a ratio near 1) or grows faster than they do.
/// </summary>
public sealed class TriggerCrowdBenchmark : IBenchmark
{
    public string Name => "physics-triggers";

    public void Run(BenchmarkReport report)
    {
        Measure(60); // warm-up
        var perPair = new Dictionary<int, double>();
        foreach (var count in new[] { 100, 300 })
        {
            var (first, steady, pairs) = Measure(count);
            report.Add($"physics-triggers.{count}.first-frames-ms", first, "ms");
            report.Add($"physics-triggers.{count}.frame-ms", steady, "ms");
            report.Add($"physics-triggers.{count}.pairs", pairs, "pairs");
            perPair[count] = steady * 1000.0 / pairs;
            report.Add($"physics-triggers.{count}.us-per-pair", perPair[count], "us");
        }
        report.Add("physics-triggers.300-to-100-per-pair", perPair[300] / perPair[100], "ratio");
    }

    private sealed class Listener : Component
    {
        public int Heard;
        protected internal override void OnTriggerEnter(Collider other) => Heard++;
    }

    /// <summary>The three first frames together, then the mean of 60 more, and the number of pairs heard.</summary>
    private static (double First, double Steady, int Pairs) Measure(int triggers)
    {
        using var host = new HeadlessHost();
        var listeners = new List<Listener>();
        host.Load("triggers", scene =>
        {
            for (var i = 0; i < triggers; i++)
            {
                var o = new SceneObject("t" + i);
                o.Transform.Position = new Vector3(i * 0.003f, 0, 0);
                var box = o.AddComponent<BoxCollider>();
                box.isTrigger = true;
                if (i % 3 != 1)
                {
                    var rb = o.AddComponent<Rigidbody>();
                    rb.IsKinematic = true;
                    rb.UseGravity = false;
                }
                listeners.Add(o.AddComponent<Listener>());
                scene.AddRoot(o);
            }
        });
        var t = Stopwatch.GetTimestamp();
        host.Step(3);
        var first = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        t = Stopwatch.GetTimestamp();
        host.Step(60);
        var steady = Stopwatch.GetElapsedTime(t).TotalMilliseconds / 60;
        // Each pair is heard on both sides.
        return (first, steady, listeners.Sum(l => l.Heard) / 2);
    }
}
