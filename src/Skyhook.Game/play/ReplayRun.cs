using Skyhook.Engine.Core;

namespace Skyhook.Game.Play;

/// <summary>Plays or records a whole play headless, the same way the app does, for tests and tools.</summary>
public static class ReplayRun
{
    public sealed record Outcome(List<LevelResult> Levels, int Score, string State);

    /// <summary>Replays <paramref name="recording"/> on a runtime already prepared with <see cref="PlayReplayer.Prepare"/> and loaded.</summary>
    public static Outcome Play(Runtime runtime, PlayRecording recording)
    {
        var replayer = new PlayReplayer(runtime, recording);
        using var watcher = new LevelWatcher(runtime);
        while (!replayer.Done)
        {
            replayer.BeforeStep();
            runtime.Step();
            watcher.AfterStep();
        }
        watcher.Finish();
        return new Outcome(watcher.Results, ScoreManager.Find() is { } s ? s.Score : recording.StartScore, StateHash.Of(runtime));
    }

    /// <summary>Records the pilot playing the level the loaded runtime starts on, and that level only.</summary>
    public static PlayRecording RecordPilot(Runtime runtime, string contentFingerprint, int maxFrames)
    {
        var recorder = new PlayRecorder(runtime, contentFingerprint);
        var levels = runtime.Settings.GetInt(LevelManager.LevelKey, 0);
        var count = LevelManager.Instance.dataObject.levels.Count;
        var pilot = new Autopilot(runtime) { LastLevel = levels % count };
        using var watcher = new LevelWatcher(runtime);
        for (var frame = 0; frame < maxFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            runtime.Step();
            watcher.AfterStep();
        }
        watcher.Finish();
        return recorder.Finish(watcher.Results);
    }
}
