using System.Diagnostics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Bench;

/// <summary>
/// The engine's own cost per frame: 1,000 components whose update does nothing, beside an empty
/// scene in the same run, so the figure is the frame machinery and not the machine.
/// </summary>
public sealed class IdleComponentsBenchmark : IBenchmark
{
    public string Name => "engine-frame";

    private sealed class Idle : Component
    {
        protected internal override void Update() { }
    }

    public void Run(BenchmarkReport report)
    {
        var empty = Measure(0);
        var busy = Measure(1000);
        report.Add("engine-frame.empty", empty, "us/frame");
        report.Add("engine-frame.1000-idle-components", busy, "us/frame");
        report.Add("engine-frame.target", 50, "us/frame");
    }

    private static double Measure(int components)
    {
        using var host = new HeadlessHost();
        host.Load("bench", scene =>
        {
            for (var i = 0; i < components; i++)
            {
                var o = new SceneObject("idle" + i);
                o.AddComponent<Idle>();
                scene.AddRoot(o);
            }
        });
        host.Step(600); // warm up: starts, JIT, tiered compilation
        const int frames = 6000;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        return watch.Elapsed.TotalMicroseconds / frames;
    }
}
