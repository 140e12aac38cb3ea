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
using Vector3 = System.Numerics.Vector3;

namespace Skyhook.Bench;

/// <summary>
/// What one more draw call costs the 3D pass on the calling thread, apart from what it draws:
/// 256 small cubes each in a material of its own (256 draws) against the same cubes in one
/// material (one instanced draw of 256), through the pass's own draws and through Raylib's
/// DrawMeshInstanced. The cubes are one mesh, meshes of two kinds in turn, or each a mesh of its
/// own (as most of a level's draws are), and with vertex colours or without (the shader then reads
/// the default colour). Needs a display: run under xvfb-run.
/// </summary>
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
            var coloured = MeshPrimitives.Cube.Copy("cube-coloured");
            coloured.Colors = Enumerable.Repeat(EngineColor.White, coloured.Vertices.Length).ToArray();
            var own = Enumerable.Range(0, Objects).Select(i => MeshPrimitives.Cube.Copy("cube-" + i)).ToArray();
            var kinds = new (string Name, Func<int, EngineMesh> Mesh)[]
            {
                ("one-mesh", _ => MeshPrimitives.Cube),
                ("one-mesh-coloured", _ => coloured),
                ("two-meshes", i => i % 2 == 0 ? MeshPrimitives.Cube : coloured),
                ("mesh-each", i => own[i]),
            };
            foreach (var raylib in new[] { false, true })
            foreach (var (kind, mesh) in kinds)
            {
                // The same cubes in one draw: what is left is the draws' own cost.
                var grouped = Measure(scene => Build(scene, _ => MeshPrimitives.Cube, materialEach: false), raylib);
                var apart = Measure(scene => Build(scene, mesh, materialEach: true), raylib);
                var extra = apart.Calls - grouped.Calls;
                report.Add($"draw-call-cost.{(raylib ? "raylib" : "own")}.{kind}.per-draw", (apart.Submit - grouped.Submit) * 1000.0 / Math.Max(extra, 1),
                    FormattableString.Invariant($"us ({apart.Calls} draws {apart.Submit:0.###} ms against {grouped.Calls} draw {grouped.Submit:0.###} ms, medians)"));
            }
        }
        finally
        {
            BenchWindow.Close();
        }
    }

    private static (double Submit, int Calls) Measure(Action<Scene> build, bool raylib)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = BenchWindow.Width, ScreenHeight = BenchWindow.Height });
        host.Load("draw-calls", build);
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

    private static void Build(Scene scene, Func<int, EngineMesh> mesh, bool materialEach)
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
            r.mesh = mesh(i);
            r.material = materialEach ? new EngineMaterial { Id = "bench/" + i, Color = new EngineColor(0.3f + i / 512f, 0.5f, 0.6f) } : shared;
            // A 16 by 16 field of cubes a few pixels across: their triangles cost little to bin.
            o.Transform.Position = new Vector3(i % 16 - 8, i / 16 - 8, 0);
            o.Transform.LocalScale = new Vector3(0.1f);
            scene.AddRoot(o);
        }
    }
}
