using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tweens;

namespace Skyhook.Bench;

/// <summary>
/// Bytes the engine allocates per frame once warm, with routines waiting for the next frame,
/// tweens running and transforms moving. The target is zero: garbage collections stutter.
/// </summary>
public sealed class SteadyStateAllocationBenchmark : IBenchmark
{
    public string Name => "engine-allocation";

    private sealed class Mover : Component
    {
        private float angle;

        protected internal override void Start() => StartRoutine("Tick", Tick());

        protected internal override void Update()
        {
            angle += 1f;
            Transform.LocalPosition += new Vector3(0.01f, 0, 0);
            Transform.LocalRotation = Rotation.Euler(0, angle, 0);
            _ = Transform.Position;
        }

        private IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    public void Run(BenchmarkReport report)
    {
        using var host = new HeadlessHost();
        host.Load("bench", scene =>
        {
            for (var i = 0; i < 200; i++)
            {
                var o = new SceneObject("mover" + i);
                o.AddComponent<Mover>();
                scene.AddRoot(o);
            }
        });
        host.Step(120);
        // Long tweens, made before measuring, so only their advancing is counted.
        foreach (var root in host.Scene.Roots)
            root.Transform.TweenScale(new Vector3(2, 2, 2), 1000f);
        host.Step(120);

        const int frames = 3000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add("engine-allocation.bytes-per-frame", bytes / (double)frames, "bytes");
        report.Add("engine-allocation.gen0-collections", GC.CollectionCount(0) - collections, "collections");
    }
}
