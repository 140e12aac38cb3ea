namespace Skyhook.Engine.Core.Facades;

/// <summary>The running engine's clock, for game code.</summary>
public static class Time
{
    /// <summary>Game time of a frame (1/60 s).</summary>
    public static float DeltaTime => Runtime.Current.Clock.DeltaTime;

    /// <summary>Real time the last frame took, unaffected by any change of game speed.</summary>
    public static float UnscaledDeltaTime => Runtime.Current.Clock.UnscaledDeltaTime;

    /// <summary>Game seconds since the game started, as of the start of the current frame.</summary>
    public static float GameTime => Runtime.Current.Clock.Time;

    public static int FrameCount => Runtime.Current.Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }
}
