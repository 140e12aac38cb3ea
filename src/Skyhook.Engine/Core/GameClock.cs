namespace Skyhook.Engine.Core;

/// <summary>
/// The engine's fixed-step clock. Every frame lasts exactly 1/60 s of game time, so runs repeat
/// bit for bit; the game clock is the time at the start of the current frame (0 in the first).
/// </summary>
public sealed class GameClock
{
    public const int FrameRate = 60;
    public const float FrameTime = 1f / FrameRate;

    /// <summary>Frames begun so far; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game time at the start of the current frame, in seconds.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    /// <summary>Game time of one frame.</summary>
    public float DeltaTime => FrameTime;

    /// <summary>Real time the last frame took; the headless host reports the fixed step, the window the measured one.</summary>
    public float UnscaledDeltaTime { get; set; } = FrameTime;

    internal void BeginFrame()
    {
        FrameCount++;
        TimeAsDouble = (FrameCount - 1) / (double)FrameRate;
    }
}
