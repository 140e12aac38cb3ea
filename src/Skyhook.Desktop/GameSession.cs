using System.Numerics;

namespace Skyhook.Desktop;

/// <summary>
/// Owns the engine for one run of the app. The window and the headless loop both go through
/// <see cref="Step"/>, so what a frame does is decided in one place.
/// </summary>
public sealed class GameSession : IDisposable
{
    public GameSession(string dataDirectory, string? scenePath, int? seed)
    {
        DataDirectory = dataDirectory;
        ScenePath = scenePath;
        Seed = seed;
    }

    public string DataDirectory { get; }

    /// <summary>Full path of the scene file, or null when there is none to load.</summary>
    public string? ScenePath { get; }

    public int? Seed { get; }

    /// <summary>Size of the drawing surface in pixels; the window updates it every frame.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public long Frame { get; private set; }

    /// <summary>One fixed frame of 1/60 s.</summary>
    public void Step()
    {
        Frame++;
    }

    public void Dispose()
    {
    }
}
