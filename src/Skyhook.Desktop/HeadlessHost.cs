using System.Numerics;

namespace Skyhook.Desktop;

/// <summary>Steps the session without a window, as fast as it goes: nothing is shown, so nothing needs pacing.</summary>
public static class HeadlessHost
{
    public static void Run(CommandLineOptions options, GameSession session)
    {
        var frames = options.Frames ?? throw new ArgumentException("headless runs need a frame count", nameof(options));
        session.ScreenSize = new Vector2(options.Width, options.Height);
        while (session.Frame < frames)
            session.Step();
    }
}
