using Skyhook.Engine.Core;

namespace Skyhook.Game.Play;

/// <summary>Runs a pilot on a headless runtime until it is done, watching the levels it plays.</summary>
public static class PilotFlight
{
    /// <summary>
    /// Steps <paramref name="runtime"/> with <paramref name="pilot"/> at the controls until the
    /// pilot is done or <paramref name="maxFrames"/> have passed; returns the levels it played.
    /// </summary>
    public static List<LevelResult> Run(Runtime runtime, Autopilot pilot, int maxFrames = int.MaxValue, Action<LevelResult>? onLevel = null)
    {
        using var watcher = new LevelWatcher(runtime);
        if (onLevel is not null) watcher.Ended += onLevel;
        for (var frame = 0; frame < maxFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            runtime.Step();
            watcher.AfterStep();
        }
        watcher.Finish();
        return watcher.Results;
    }
}
