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

    public void Draw(GameSession session) => frame.Draw(session.Runtime);

    public void Dispose() => frame.Dispose();
}
