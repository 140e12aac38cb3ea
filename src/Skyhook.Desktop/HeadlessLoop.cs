namespace Skyhook.Desktop;

/// <summary>Steps the session without a window, as fast as it goes: nothing is shown, so nothing needs pacing.</summary>
public static class HeadlessLoop
{
    public static void Run(CommandLineOptions options, GameSession session)
    {
        var frames = options.Frames ?? throw new ArgumentException("headless runs need a frame count", nameof(options));
        using var audio = Audio.DesktopAudio.Open(options, session, withDevice: false);
        while (session.Frame < frames)
            session.Step();
    }
}
