using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Game.Play;

/// <summary>
/// Feeds a recording back into the engine frame for frame. Prepare the runtime with
/// <see cref="Prepare"/> before the scene loads, then call <see cref="BeforeStep"/> before every
/// frame until <see cref="Done"/>.
/// </summary>
public sealed class PlayReplayer
{
    private readonly Runtime runtime;
    private readonly PlayRecording recording;
    private int frame;
    private int next;

    public PlayReplayer(Runtime runtime, PlayRecording recording)
    {
        this.runtime = runtime;
        this.recording = recording;
    }

    public bool Done => frame >= recording.FrameCount;

    /// <summary>Puts the saved level, score, magnet mode and screen size back as they were when the recording began.</summary>
    public static void Prepare(Runtime runtime, PlayRecording recording)
    {
        runtime.Settings.SetInt(LevelManager.LevelKey, recording.StartLevelIndex);
        runtime.Settings.SetInt(ScoreManager.ScoreKey, recording.StartScore);
        runtime.Settings.SetInt(PlayerOptions.MagnetModeKey, (int)recording.MagnetMode);
        if (recording.Generator is { } stamp)
        {
            runtime.Settings.SetInt(Generation.EndlessLevels.ModeKey, Generation.EndlessLevels.NewLevels);
            runtime.Settings.SetInt(Generation.EndlessLevels.SeedKey, stamp.Seed);
            runtime.Settings.SetInt(Generation.EndlessLevels.VersionKey, stamp.Version);
        }
        runtime.ScreenWidth = recording.ScreenWidth;
        runtime.ScreenHeight = recording.ScreenHeight;
    }

    public void BeforeStep()
    {
        if (next < recording.Frames.Count && recording.Frames[next].Frame == frame)
        {
            var input = recording.Frames[next++];
            if (input.Width is { } w && input.Height is { } h)
            {
                runtime.ScreenWidth = w;
                runtime.ScreenHeight = h;
            }
            foreach (var p in input.Pointers) runtime.Input.Enqueue(p);
        }
        frame++;
    }

    /// <summary>What differs between the recording and the play just replayed; empty when they agree.</summary>
    public static List<string> Differences(PlayRecording recorded, IReadOnlyList<LevelResult> levels, int score, string state)
    {
        var differences = new List<string>();
        for (var i = 0; i < Math.Max(recorded.Levels.Count, levels.Count); i++)
        {
            var was = i < recorded.Levels.Count ? recorded.Levels[i].ToString() : "nothing";
            var now = i < levels.Count ? levels[i].ToString() : "nothing";
            if (was != now) differences.Add($"recorded {was}; replayed {now}");
        }
        if (recorded.FinalScore != score) differences.Add($"recorded a final score of {recorded.FinalScore}; replayed {score}");
        if (recorded.FinalState != state) differences.Add($"the final state differs (recorded {recorded.FinalState[..Math.Min(12, recorded.FinalState.Length)]}, replayed {state[..12]})");
        return differences;
    }
}
