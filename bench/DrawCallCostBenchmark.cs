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
using EngineMesh = Skyhook.Engine.Rendering.Mesh;

namespace Skyhook.Bench;

public sealed class DrawCallCostBenchmark : IBenchmark
{
    public string Name => "draw-call-cost";
    private const int Objects = 256;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 200;

    public void Run(BenchmarkReport report)
    {
        if (!BenchWindow.TryOpen(Name)) return;
        try
        {
            var coloured = MeshPrimitives.Cube.Copy();
            coloured.Name = "cube-coloured";
            coloured.Colors = Enumerable.Repeat(EngineColor.White, coloured.Vertices.Length).ToArray();
            for (var round = 0; round < 3; round++)
            foreach (var raylib in new[] { false, true })
            foreach (var (label, mesh, alt) in new[] { ("cube", MeshPrimitives.Cube, (EngineMesh?)null), ("coloured", coloured, null), ("two-meshes", MeshPrimitives.Cube, coloured) })
            {
                var one = Measure(s => Build(s, mesh, alt, false), raylib);
                var own = Measure(s => Build(s, mesh, alt, true), raylib);
                var name = $"draw-call-cost.{(raylib ? "raylib" : "own")}.{label}";
                report.Add($"{name}.per-draw", (own.submit - one.submit) * 1000 / (own.calls - one.calls), $"us (calls {own.calls} vs {one.calls}; submit {own.submit:0.###} vs {one.submit:0.###} ms)");
            }
            foreach (var raylib in new[] { false, true })
            foreach (var dynamic in new[] { false, true })
            {
                var one = Measure(s => Build(s, MeshPrimitives.Cube, null, false), raylib);
                var own = Measure(s => BuildDistinct(s, dynamic), raylib);
                var name = $"draw-call-cost.{(raylib ? "raylib" : "own")}.distinct-{(dynamic ? "dynamic" : "static")}";
                report.Add($"{name}.per-draw", (own.submit - one.submit) * 1000 / (own.calls - one.calls), $"us (calls {own.calls} vs {one.calls}; submit {own.submit:0.###} vs {one.submit:0.###} ms)");
            }
        }
        finally { BenchWindow.Close(); }
    }

    private static (double submit, int calls) Measure(Action<Scene> build, bool raylib)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = BenchWindow.Width, ScreenHeight = BenchWindow.Height });
        host.Load("calls", build);
        using var renderer = new FrameRenderer { RaylibMeshDraws = raylib };
        var submits = new double[MeasuredFrames];
        var calls = 0;
        for (var i = -WarmupFrames; i < MeasuredFrames; i++)
        {
            host.Step();
            Raylib.BeginDrawing();
            renderer.Draw(host.Runtime);
            Raylib.EndDrawing();
            if (i < 0) continue;
            submits[i] = renderer.LastFrame.SubmitMilliseconds;
            calls = renderer.LastFrame.MeshDrawCalls;
        }
        Array.Sort(submits);
        return (submits[MeasuredFrames / 2], calls);
    }

    private sealed class Wobble : Component
    {
        public EngineMesh? Mesh;
        protected internal override void Update()
        {
            var v = Mesh!.Vertices;
            v[0] = v[0] * 1.0001f;
            Mesh.Vertices = v;
        }
    }

    private static void BuildDistinct(Scene scene, bool dynamic)
    {
        Build(scene, MeshPrimitives.Cube, null, false);
        foreach (var o in scene.Roots)
        {
            if (o.GetComponent<MeshRenderer>() is not { } r) continue;
            r.mesh = MeshPrimitives.Cube.Copy("cube-" + o.Name);
            if (dynamic) o.AddComponent<Wobble>().Mesh = r.mesh;
        }
    }

    private static void Build(Scene scene, EngineMesh mesh, EngineMesh? alternate, bool materialEach)
    {
        var camera = new SceneObject("camera") { Tag = EngineCamera.MainCameraTag };
        camera.AddComponent<EngineCamera>();
        camera.Transform.Position = new Vector3(0, 0, -30);
        scene.AddRoot(camera);
        var sun = new SceneObject("sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        scene.AddRoot(sun);
        var shared = new EngineMaterial { Id = "bench/shared", Color = new EngineColor(0.8f, 0.5f, 0.3f) };
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("cube" + i);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = alternate is not null && i % 2 == 1 ? alternate : mesh;
            r.material = materialEach ? new EngineMaterial { Id = "bench/m" + i, Color = new EngineColor(0.3f + i / 512f, 0.5f, 0.6f) } : shared;
            o.Transform.Position = new Vector3(i % 16 - 8, i / 16 - 8, 0);
            o.Transform.LocalScale = new Vector3(0.1f);
            scene.AddRoot(o);
        }
    }
}
