using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Game.Play;

/// <summary>
/// Records a play as the engine takes its input, whoever produced it (the window, the pilot or a
/// script), so a replay needs no window. Attach before the first frame; <see cref="Finish"/>
/// when the play is over.
/// </summary>
public sealed class PlayRecorder
{
    private readonly Runtime runtime;
    private int frame;
    private int width;
    private int height;

    /// <param name="startLevelIndex">The level index the play starts on when it is not the saved one (a run told to play another level).</param>
    public PlayRecorder(Runtime runtime, string contentFingerprint, int? startLevelIndex = null)
    {
        this.runtime = runtime;
        width = runtime.ScreenWidth;
        height = runtime.ScreenHeight;
        Recording = new PlayRecording
        {
            Seed = runtime.Options.Seed,
            StartLevelIndex = startLevelIndex ?? runtime.Settings.GetInt(LevelManager.LevelKey, 0),
            StartScore = runtime.Settings.GetInt(ScoreManager.ScoreKey, 0),
            ScreenWidth = width,
            ScreenHeight = height,
            Content = contentFingerprint,
            MagnetMode = PlayerOptions.Magnet(runtime.Settings),
            Generator = Generation.EndlessLevels.Current is { On: true } endless ? new PlayRecording.GeneratorStamp(Generation.LevelGenerator.Version, endless.GetOrMakeSeed()) : null,
        };
        runtime.Input.Taken += Take;
    }

    public PlayRecording Recording { get; }

    private void Take(IReadOnlyList<PointerInput> pointers)
    {
        var resized = runtime.ScreenWidth != width || runtime.ScreenHeight != height;
        if (pointers.Count > 0 || resized)
        {
            width = runtime.ScreenWidth;
            height = runtime.ScreenHeight;
            Recording.Frames.Add(new PlayRecording.FrameInput(frame, pointers.ToArray(), resized ? width : null, resized ? height : null));
        }
        frame++;
    }

    /// <summary>Stops recording and stores the outcome: the levels played, the score and the state hash.</summary>
    public PlayRecording Finish(IEnumerable<LevelResult> levels)
    {
        runtime.Input.Taken -= Take;
        Recording.FrameCount = frame;
        Recording.Levels.Clear();
        Recording.Levels.AddRange(levels);
        Recording.FinalScore = ScoreManager.Find() is { } s ? s.Score : Recording.StartScore;
        Recording.FinalState = StateHash.Of(runtime);
        return Recording;
    }
}
