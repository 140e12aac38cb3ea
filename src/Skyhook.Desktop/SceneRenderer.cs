using Raylib_cs;

namespace Skyhook.Desktop;

/// <summary>
/// Draws what the engine holds. It is handed the session each frame and keeps no game state of
/// its own, so the game runs the same with or without it.
/// </summary>
public sealed class SceneRenderer
{
    public static readonly Color Sky = new(128, 190, 235, 255);

    public void Draw(GameSession session)
    {
        Raylib.ClearBackground(Sky);
    }
}
