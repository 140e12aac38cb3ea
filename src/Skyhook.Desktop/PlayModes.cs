using System.Globalization;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Game;
using Skyhook.Game.Play;

namespace Skyhook.Desktop;

/// <summary>
/// The ways a run can be played besides a player at the window: the pilot, a recording and a
/// replay. Each hooks into the session's frame and reports when the run is over.
/// </summary>
internal sealed class PlayModes
{
    private readonly CommandLineOptions options;
    private readonly GameSession session;
    private readonly LevelWatcher watcher;
    private readonly PlayRecording? replay;
    private Autopilot? pilot;
    private PlayRecorder? recorder;

    public PlayModes(CommandLineOptions options, GameSession session, PlayRecording? replay)
    {
        this.options = options;
        this.session = session;
        this.replay = replay;
        watcher = new LevelWatcher(session.Runtime);
        if (options.EndsByItself) watcher.Ended += result => Console.Out.WriteLine(result.ToString());
        session.AfterStep = watcher.AfterStep;
    }

    /// <summary>Before the scene loads: the saved level and score a replay asks for.</summary>
    public void BeforeLoad()
    {
        if (replay is not null) PlayReplayer.Prepare(session.Runtime, replay);
    }

    /// <summary>
    /// The level index a run plays from when it is not the saved one: --level N, and the pilot,
    /// which plays from the first level unless told otherwise. Null plays the saved level.
    /// </summary>
    public int? StartLevelIndex => replay is not null ? null : options.Level is { } level ? level - 1 : options.Autoplay ? 0 : null;

    /// <summary>
    /// After the scene has loaded, before its first frame: start the pilot, the replay or the
    /// recorder. Returns why the run cannot be played on this scene, or null.
    /// </summary>
    public string? AfterLoad(string contentRoot)
    {
        var port = new GamePort(session.Runtime);
        if (options.Autoplay && !port.HasLevelCycle)
            return $"--autoplay flies the game's levels, and the scene {session.ScenePath} has no level cycle (a level manager with a level list and an aircraft) to fly";
        if (StartLevelIndex is { } start) port.PlayFromLevel(start);
        if (options.RecordPath is not null) recorder = new PlayRecorder(session.Runtime, ContentFingerprint.Of(contentRoot), StartLevelIndex);
        if (replay is not null)
        {
            var replayer = new PlayReplayer(session.Runtime, replay);
            session.BeforeStep = replayer.BeforeStep;
            session.Finished = () => replayer.Done;
            session.TakesWindowInput = false;
        }
        else if (options.Autoplay)
        {
            pilot = new Autopilot(session.Runtime);
            session.BeforeStep = pilot.BeforeStep;
            session.Finished = () => pilot.Done;
            session.TakesWindowInput = false;
        }
        return null;
    }

    /// <summary>After the loop: write the recording, compare the replay; the exit code the run ends with.</summary>
    public int Finish()
    {
        watcher.Finish();
        if (recorder is not null)
        {
            var recording = recorder.Finish(watcher.Results);
            try
            {
                recording.Write(options.RecordPath!);
                Log.Info($"Recorded {recording.FrameCount} frames to {options.RecordPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The disk may have filled during the play; the target itself was checked before it.
                Log.Error($"The recording could not be written to '{options.RecordPath}': {e.Message}");
                return ExitCodes.Failure;
            }
        }
        if (replay is not null)
        {
            var score = new GamePort(session.Runtime).Score ?? replay.StartScore;
            var state = StateHash.Of(session.Runtime);
            var differences = PlayReplayer.Differences(replay, watcher.Results, score, state);
            if (session.Frame < replay.FrameCount) differences.Insert(0, $"the replay stopped after {session.Frame} of {replay.FrameCount} frames");
            if (differences.Count == 0)
            {
                Console.Out.WriteLine($"replay matches the recording: {replay.FrameCount} frames, score {score}, state {state}");
                return ExitCodes.Ok;
            }
            Console.Out.WriteLine($"replay differs from the recording {options.ReplayPath}:");
            foreach (var d in differences) Console.Out.WriteLine("  " + d);
            return ExitCodes.Failure;
        }
        if (pilot is not null)
        {
            if (pilot.TimedOut) Console.Out.WriteLine($"the pilot gave up: no Win or Lose panel after {Autopilot.MaxLevelFrames} frames");
            var lost = watcher.Results.Any(r => !r.Won) || pilot.TimedOut;
            if (!pilot.Done && !lost)
            {
                // --frames ended the run before the last level: what it flew is all it can be judged on.
                Console.Out.WriteLine($"the pilot was stopped after {session.Frame} frames: {watcher.Results.Count} level(s) won, none lost");
                return ExitCodes.Ok;
            }
            // The run's whole game time, panels between levels included: what a timing of the run compares with.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pilot: {watcher.Results.Count(r => r.Won)} of {watcher.Results.Count} level(s) won in {session.Frame} frames, {session.Frame / (double)GameClock.FrameRate:0.0} s of game time"));
            return !lost && watcher.Results.Count > 0 ? ExitCodes.Ok : ExitCodes.Failure;
        }
        return ExitCodes.Ok;
    }

    /// <summary>Reads and checks a replay file before anything starts; one line on stderr when it cannot be played.</summary>
    public static PlayRecording? ReadReplay(string path, string? scenePath, out string? error)
    {
        error = null;
        try
        {
            var recording = PlayRecording.Read(path);
            if (scenePath is not null)
            {
                var content = ContentFingerprint.Of(GameSession.ContentRootOf(scenePath));
                if (recording.Content != content)
                {
                    error = $"replay {path} was recorded on other content (fingerprint {Short(recording.Content)}, this content {Short(content)}); re-record it (docs/replays.md)";
                    return null;
                }
            }
            return recording;
        }
        catch (PlayRecordingException e)
        {
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"replay {path} cannot be checked against the content: {e.Message}";
            return null;
        }
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
