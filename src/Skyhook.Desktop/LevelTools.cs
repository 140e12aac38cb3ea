using System.Globalization;
using Skyhook.Engine.Content;
using Skyhook.Engine.Services;
using Skyhook.Game;
using Skyhook.Game.Generation;
using Skyhook.Game.Play;

namespace Skyhook.Desktop;

/// <summary>The level maker's tools: --check-levels, --record-replays, and F5's live reload in the window.</summary>
internal static class LevelTools
{
    /// <summary>Seed of the shipped replays: any fixed one would do, as long as every recording uses it.</summary>
    public const int ReplaySeed = 1;

    public static int Run(CommandLineOptions options, string? scenePath)
    {
        if (scenePath is null)
        {
            Console.Error.WriteLine($"Skyhook: the scene file '{options.ScenePath}' was not found");
            return ExitCodes.Failure;
        }
        var console = new LevelFilterSink(new ConsoleLogSink(), LogLevel.Warning);
        Log.AddSink(console);
        try
        {
            int count;
            try { count = CountLevels(scenePath, options.LevelsFolder); }
            catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
            {
                Console.Error.WriteLine($"Skyhook: {e.Message}");
                return ExitCodes.Failure;
            }
            if (count == 0)
            {
                Console.Error.WriteLine("Skyhook: the level list holds no level that loads");
                return ExitCodes.Failure;
            }
            var config = DesktopApp.LoadConfig();
            try
            {
                return options.CheckLevels ? CheckAll(scenePath, count, config, options.LevelsFolder) : RecordAll(scenePath, count, config, options.RecordReplaysFolder!);
            }
            catch (ContentException e)
            {
                // The scene every level is flown in does not load: no level can be checked or recorded.
                Console.Error.WriteLine($"Skyhook: the scene cannot be loaded: {e.Message}");
                return ExitCodes.Failure;
            }
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private static int CheckAll(string scenePath, int count, IReadOnlyDictionary<string, string> config, string? levelsFolder)
    {
        Console.Out.WriteLine("level  seats  passengers  reachable  checks                         idle       stars  landed  pilot");
        var failures = 0;
        for (var i = 0; i < count; i++)
        {
            LevelCheck.Report report;
            LevelResult? pilot;
            using (var run = Start(scenePath, i, config, levelsFolder))
            {
                run.Session.Step();
                report = LevelCheck.Inspect(run.Session.Runtime);
                var flown = PilotFlight.Run(run.Session.Runtime, new Autopilot(run.Session.Runtime) { LastLevel = i }, Autopilot.MaxLevelFrames * 2);
                pilot = flown.Count == 1 ? flown[0] : null;
            }
            // A level that a player who only presses the start button wins teaches nothing.
            LevelResult? idle;
            using (var run = Start(scenePath, i, config, levelsFolder))
            {
                var flown = PilotFlight.Run(run.Session.Runtime, new Autopilot(run.Session.Runtime) { LastLevel = i, HandsOff = true }, Autopilot.MaxLevelFrames * 2);
                idle = flown.Count == 1 ? flown[0] : null;
            }
            var ok = report.Problems.Count == 0 && pilot is { Won: true, Points: > 0, Stars: >= 2 } && idle is { Won: false };
            if (!ok) failures++;
            var checks = report.Problems.Count == 0 ? "ok" : string.Join("; ", report.Problems);
            var flight = pilot is { } p ? $"{(p.Won ? "won" : "lost")} {p.Caught}/{p.Capacity}, {p.Points} points, {p.Frames} frames" : "no outcome";
            var stars = pilot is { } s ? Skyhook.Game.Game.Flow.LevelGrade.Drawn(s.Stars) : "-";
            var landed = pilot is { } l ? $"{l.Landed}/{l.Caught}" : "-";
            var idleLine = idle is { } d ? (d.Won ? "won (bad)" : "lost") : "no outcome";
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{report.Level,5}  {report.Capacity,5}  {report.Passengers,10}  {report.Reachable,9}  {checks,-30} {idleLine,-10} {stars,-5}  {landed,6}  {flight}"));
        }
        Console.Out.WriteLine(failures == 0 ? $"all {count} levels pass" : $"{failures} of {count} levels fail");
        return failures == 0 ? ExitCodes.Ok : ExitCodes.Failure;
    }

    private static int RecordAll(string scenePath, int count, IReadOnlyDictionary<string, string> config, string folder)
    {
        var fingerprint = ContentFingerprint.Of(GameSession.ContentRootOf(scenePath));
        var failures = 0;
        for (var i = 0; i < count; i++)
        {
            using var run = Start(scenePath, i, config, levelsFolder: null);
            var recording = ReplayRun.RecordPilot(run.Session.Runtime, fingerprint, Autopilot.MaxLevelFrames * 2);
            var path = Path.Combine(folder, PlayRecording.ShippedFileName(i + 1));
            recording.Write(path);
            var line = recording.Levels.Count == 1 ? recording.Levels[0].ToString() : $"level {i + 1}: no outcome";
            if (recording.Levels is not [{ Won: true }]) failures++;
            Console.Out.WriteLine($"{line} -> {path}");
        }
        return failures == 0 ? ExitCodes.Ok : ExitCodes.Failure;
    }

    /// <summary>
    /// Owns both the session and its temporary folder, and ends them together.
    /// </summary>
    private sealed class LevelRun(GameSession session, string folder) : IDisposable
    {
        public GameSession Session { get; } = session;

        public void Dispose()
        {
            // The session goes first, as it was working in the folder. A folder that cannot be
            // deleted for an IOException is left behind without failing the run.
            Session.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static LevelRun Start(string scenePath, int levelIndex, IReadOnlyDictionary<string, string> config, string? levelsFolder)
    {
        var folder = Directory.CreateTempSubdirectory("skyhook-levels").FullName;
        var session = new GameSession(folder, scenePath, ReplaySeed, CommandLineOptions.DefaultWidth, CommandLineOptions.DefaultHeight, config);
        if (levelsFolder is not null) session.PrepareContent = library => GamePort.UseLevels(library, levelsFolder);
        new GamePort(session.Runtime).StartAtLevel(levelIndex);
        session.LoadScene();
        return new LevelRun(session, folder);
    }

    private static int CountLevels(string scenePath, string? levelsFolder) => GamePort.CountLevels(GameSession.ContentRootOf(scenePath), levelsFolder);

    /// <summary>
    /// The error to stop on when the scene has a level cycle that cannot start (no level list,
    /// nothing in it that loads, a manager it needs missing); null when it can, and for scenes
    /// without a level cycle, which simply run.
    /// </summary>
    public static string? LevelCycleProblem(GameSession session) =>
        new GamePort(session.Runtime).UnplayableReason() is { } reason ? $"{session.ScenePath}: {reason}" : null;

    /// <summary>
    /// Reads the level list and its level files afresh and restarts the current level from them.
    /// A file with an error changes nothing: the last good version stays, and the error is shown
    /// in the window and written to the log.
    /// </summary>
    public static void Reload(GameSession session)
    {
        if (session.ScenePath is null) return;
        session.Notice = new GamePort(session.Runtime).ReloadLevels(GameSession.ContentRootOf(session.ScenePath));
    }
}
