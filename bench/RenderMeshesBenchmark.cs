using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine;
using EngineCamera = Skyhook.Engine.Camera;
using EngineColor = Skyhook.Engine.Color;
using EngineMaterial = Skyhook.Engine.Material;

namespace Skyhook.Bench;

/// <summary>
/// Frame time of drawing 100, 1,000 and 5,000 lit low-poly meshes (20 triangles, four materials)
/// in a 540x1170 window, grouped and instanced as the game draws them, against the same frames
/// drawn one call per object in the same run. Needs a display: run under xvfb-run.
/// </summary>
public sealed class RenderMeshesBenchmark : IBenchmark
{
    public string Name => "render-meshes";

    private const int Width = 540;
    private const int Height = 1170;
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

    public void Run(BenchmarkReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render-meshes needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1600x24\"");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Skyhook bench");
        try
        {
            // Unpaced: the figure is what a frame costs, not the display's refresh.
            Raylib.SetTargetFPS(0);
            // The floor: clearing, the overlay pass and presenting an empty frame.
            report.Add("render-meshes.0.frame", Measure(0, instanced: true).Milliseconds, "ms");
            foreach (var count in new[] { 100, 1000, 5000 })
            {
                var (ms, calls) = Measure(count, instanced: true);
                var (baseline, baselineCalls) = Measure(count, instanced: false);
                report.Add($"render-meshes.{count}.frame", ms, "ms");
                report.Add($"render-meshes.{count}.draw-calls", calls, "calls/frame");
                report.Add($"render-meshes.{count}.one-call-per-mesh.frame", baseline, "ms");
                report.Add($"render-meshes.{count}.one-call-per-mesh.draw-calls", baselineCalls, "calls/frame");
            }
            report.Add("render-meshes.target", 1000.0 / 60.0, "ms");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static (double Milliseconds, int DrawCalls) Measure(int count, bool instanced)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = Width, ScreenHeight = Height });
        host.Load("meshes", scene => Build(scene, count));
        using var renderer = new FrameRenderer { Instanced = instanced };
        for (var i = 0; i < WarmupFrames; i++) Frame(host, renderer);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++) Frame(host, renderer);
        return (clock.Elapsed.TotalMilliseconds / MeasuredFrames, renderer.LastFrame.MeshDrawCalls);
    }

    private static void Frame(HeadlessHost host, FrameRenderer renderer)
    {
        host.Step();
        Raylib.BeginDrawing();
        renderer.Draw(host.Runtime);
        Raylib.EndDrawing();
    }

    private static void Build(Scene scene, int count)
    {
        var camera = new SceneObject("camera") { Tag = EngineCamera.MainCameraTag };
        camera.AddComponent<EngineCamera>();
        // Far enough back and high enough that the whole field is in view.
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        camera.Transform.Position = new Vector3(0, side * 0.9f, -side * 0.9f);
        camera.Transform.EulerAngles = new Vector3(40, 0, 0);
        scene.AddRoot(camera);
        var sun = new SceneObject("sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        scene.AddRoot(sun);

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
