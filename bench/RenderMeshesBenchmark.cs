using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using EngineCamera = Skyhook.Engine.Rendering.Camera;
using EngineColor = Skyhook.Engine.Maths.Color;
using EngineMaterial = Skyhook.Engine.Rendering.Material;

namespace Skyhook.Bench;

/// <summary>
/// Frame time of drawing 100, 1,000, 2,000 and 5,000 lit low-poly meshes (20 triangles, four
/// materials) in a 540x1170 window, grouped and instanced as the game draws them, against the same
/// frames drawn one call per object in the same run, and against the empty frame (clearing and
/// presenting). Each instanced count also shows where the frame goes: grouping the scene, the 3D
/// pass's draw calls (where software GL shades vertices and sets up triangles on the calling
/// thread), and presenting (where it fills pixels on its own threads and swaps). The fill figures
/// time a full-screen quad in the lit, fogged shader, once and ten times overdrawn, which is what
/// pixels cost apart from triangles. The CPU figure is the whole process's processor time a frame,
/// every GL thread included: on a shared machine it moves less than wall time does, and it is
/// what a frame takes from the other work there. Needs a display: run under xvfb-run.
/// </summary>
public sealed class RenderMeshesBenchmark : IBenchmark
{
    public string Name => "render-meshes";

    private const int Width = BenchWindow.Width;
    private const int Height = BenchWindow.Height;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 120;

    private sealed class Spinner : Component
    {
        private float angle;

        protected internal override void Update()
        {
            angle += 2f;
            Transform.LocalRotation = Rotation.Euler(0, angle, 0);
        }
    }

    private readonly record struct Result(
        double Mean, double Median, int DrawCalls, double Step, double Batching, double Submit, double Present, double BytesPerFrame, double CpuPerFrame);

    public void Run(BenchmarkReport report)
    {
        if (!BenchWindow.TryOpen(Name)) return;
        try
        {
            // The floor: clearing, the overlay pass and presenting an empty frame.
            var empty = Measure(scene => Build(scene, 0), instanced: true);
            report.Add("render-meshes.0.frame", empty.Mean, "ms");
            report.Add("render-meshes.0.frame-median", empty.Median, "ms");
            foreach (var count in new[] { 100, 1000, 2000, 5000 })
            {
                var r = Measure(scene => Build(scene, count), instanced: true);
                var baseline = Measure(scene => Build(scene, count), instanced: false);
                var name = $"render-meshes.{count}";
                report.Add($"{name}.frame", r.Mean, "ms");
                report.Add($"{name}.frame-median", r.Median, "ms");
                report.Add($"{name}.draw-calls", r.DrawCalls, "calls/frame");
                report.Add($"{name}.engine-step", r.Step, "ms");
                report.Add($"{name}.batching", r.Batching, "ms");
                report.Add($"{name}.submit", r.Submit, "ms");
                report.Add($"{name}.present", r.Present, "ms");
                report.Add($"{name}.renderer-allocation", r.BytesPerFrame, "bytes/frame");
                report.Add($"{name}.cpu", r.CpuPerFrame, "ms/frame");
                report.Add($"{name}.one-call-per-mesh.frame", baseline.Mean, "ms");
                report.Add($"{name}.one-call-per-mesh.draw-calls", baseline.DrawCalls, "calls/frame");
            }
            var fill1 = Measure(scene => BuildLayers(scene, 1), instanced: true);
            var fill10 = Measure(scene => BuildLayers(scene, 10), instanced: true);
            report.Add("render-meshes.fill.1-layer.frame", fill1.Mean, "ms");
            report.Add("render-meshes.fill.10-layers.frame", fill10.Mean, "ms");
            report.Add("render-meshes.fill.per-layer", (fill10.Mean - fill1.Mean) / 9.0, "ms");
            report.Add("render-meshes.target", 1000.0 / 60.0, "ms");
        }
        finally
        {
            BenchWindow.Close();
        }
    }

    private static Result Measure(Action<Scene> build, bool instanced)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = Width, ScreenHeight = Height });
        host.Load("meshes", build);
        using var renderer = new FrameRenderer { Instanced = instanced };
        var frames = new double[MeasuredFrames];
        double step = 0, batching = 0, submit = 0, present = 0;
        long allocated = 0;
        var process = Process.GetCurrentProcess();
        var cpuStart = TimeSpan.Zero;
        for (var i = -WarmupFrames; i < MeasuredFrames; i++)
        {
            if (i == 0)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var stepped = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(host.Runtime);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            frames[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            step += Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds;
            batching += renderer.LastFrame.BatchingMilliseconds;
            submit += renderer.LastFrame.SubmitMilliseconds;
            present += Stopwatch.GetElapsedTime(drawn, end).TotalMilliseconds;
            allocated += bytes;
        }
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / MeasuredFrames;
        var mean = frames.Average();
        Array.Sort(frames);
        // The median too: other work on a shared machine lands on a few frames and drags the mean.
        return new Result(mean, frames[MeasuredFrames / 2], renderer.LastFrame.MeshDrawCalls,
            step / MeasuredFrames, batching / MeasuredFrames, submit / MeasuredFrames, present / MeasuredFrames,
            allocated / (double)MeasuredFrames, cpu);
    }

    private static void AddCamera(Scene scene, Vector3 position, Vector3 euler)
    {
        var camera = new SceneObject("camera") { Tag = EngineCamera.MainCameraTag };
        camera.AddComponent<EngineCamera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        scene.AddRoot(camera);
        var sun = new SceneObject("sun");
        // The default light fogs from 40 m, so the fog is computed for every pixel drawn.
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        scene.AddRoot(sun);
    }

    // Planes filling the whole window, drawn farthest first so that every one passes the depth test.
    private static void BuildLayers(Scene scene, int layers)
    {
        AddCamera(scene, new Vector3(0, 20, 0), new Vector3(90, 0, 0));
        var material = new EngineMaterial { Id = "bench/layer", Color = new EngineColor(0.4f, 0.7f, 0.3f) };
        for (var i = 0; i < layers; i++)
        {
            var o = new SceneObject("layer" + i);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = MeshPrimitives.Plane;
            r.material = material;
            o.Transform.Position = new Vector3(0, i, 0);
            o.Transform.LocalScale = new Vector3(200, 1, 200);
            scene.AddRoot(o);
        }
    }

    private static void Build(Scene scene, int count)
    {
        // Far enough back and high enough that the whole field is in view.
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        AddCamera(scene, new Vector3(0, side * 0.9f, -side * 0.9f), new Vector3(40, 0, 0));

        var materials = new EngineMaterial[4];
        for (var i = 0; i < materials.Length; i++)
            materials[i] = new EngineMaterial { Id = $"bench/{i}", Color = new EngineColor(0.3f + 0.2f * i, 0.5f, 0.9f - 0.2f * i) };
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("mesh" + i);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = MeshPrimitives.LowPoly;
            r.material = materials[i % materials.Length];
            o.AddComponent<Spinner>();
            o.Transform.Position = new Vector3(i % side - side * 0.5f, 0.5f, i / side - side * 0.3f);
            scene.AddRoot(o);
        }
    }
}
