namespace Skyhook.Desktop;

/// <summary>Steps the session without a window, as fast as it goes: nothing is shown, so nothing needs pacing.</summary>
public static class HeadlessLoop
{
    public static void Run(CommandLineOptions options, GameSession session)
    {
        if (options.Frames is null && session.Finished is null)
            throw new ArgumentException("headless runs need a frame count or a play that ends by itself", nameof(options));
        using var audio = Audio.DesktopAudio.Open(options, session, withDevice: false);
        while ((options.Frames is not { } frames || session.Frame < frames) && !session.IsFinished && !session.Runtime.QuitRequested)
            session.Step();
    }
}
