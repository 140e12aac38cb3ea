using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Core;
using EngineCamera = Skyhook.Engine.Rendering.Camera;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Draws one frame of what the engine holds, in the project's order: the 3D scene, the canvas,
/// then immediate-mode overlays. Call between BeginDrawing and EndDrawing, after the frame's step.
/// Keeps no game state, so the game runs the same drawn or not.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    public static readonly Skyhook.Engine.Maths.Color DefaultSky = new(0.5f, 0.75f, 0.92f);

    private WorldPainter? world;
    private UiPainter? ui;
    private readonly AimMarkerPainter aim = new();

    /// <summary>Group draws by mesh and material (the default); off is the one-call-per-object baseline.</summary>
    public bool Instanced { get; set; } = true;

    /// <summary>Draws meshes through Raylib's DrawMeshInstanced, the reference the 3D pass's own draws are checked against.</summary>
    public bool RaylibMeshDraws { get; set; }

    /// <summary>This frame's shake of the view along the camera's right and up axes, in metres.</summary>
    public System.Numerics.Vector2 ViewShake { get; set; }

    /// <summary>The player's text size, as a share of the size the labels were made at.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>When set, the 3D pass adds each draw's time to it (benchmarks).</summary>
    public DrawCosts? DrawCosts { get; set; }

    /// <summary>What the last drawn frame took.</summary>
    public FrameStats LastFrame { get; private set; }

    public void Draw(Runtime runtime)
    {
        var stats = new FrameStats();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var camera = runtime.MainCamera;
        Raylib.ClearBackground(RaylibConvert.Color(camera?.BackgroundColor ?? DefaultSky));
        // A minimised or zero-sized window has nothing to draw into; the game steps on regardless.
        if (width <= 0 || height <= 0 || Raylib.IsWindowMinimized())
        {
            LastFrame = stats;
            return;
        }
        if (world is null)
        {
            NativeHeapTuning.Apply();
            world = new WorldPainter();
        }
        ui ??= new UiPainter();
        ui.TextScale = TextScale;
        world.Instanced = Instanced;
        world.RaylibDraws = RaylibMeshDraws;
        world.Costs = DrawCosts;
        world.ViewOffset = camera is null ? Vector3.Zero
            : camera.Transform.Right * ViewShake.X + camera.Transform.Up * ViewShake.Y;
        if (camera is not null) world.Draw(runtime, camera, width, height, ref stats);
        ui.DrawWorldText(runtime, camera, width, height, ref stats);
        ui.DrawCanvases(runtime, width, height, ref stats);
        // Over the canvas: the tutorial hand sits where the nearest marks come down.
        aim.Draw(runtime, camera, height);
        ui.DrawFocusRing(runtime, height);
        ui.DrawOverlay(runtime, height, ref stats);
        LastFrame = stats;
    }

    public void Dispose()
    {
        world?.Dispose();
        ui?.Dispose();
        world = null;
        ui = null;
    }
}
