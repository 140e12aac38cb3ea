using Skyhook.Desktop.Rendering;

namespace Skyhook.Desktop;

/// <summary>
/// Draws what the engine holds. It is handed the session each frame and keeps no game state of
/// its own, so the game runs the same with or without it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly FrameRenderer frame = new();

    public FrameStats LastFrame => frame.LastFrame;

    /// <summary>This frame's shake of the view along the camera's right and up axes, in metres.</summary>
    public System.Numerics.Vector2 ViewShake { get => frame.ViewShake; set => frame.ViewShake = value; }

    /// <summary>The player's text size, as a share of the size the labels were made at.</summary>
    public float TextScale { get => frame.TextScale; set => frame.TextScale = value; }

    public void Draw(GameSession session) => frame.Draw(session.Runtime);

    public void Dispose() => frame.Dispose();
}
