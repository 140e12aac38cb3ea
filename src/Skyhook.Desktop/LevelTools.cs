using System.Globalization;
using Skyhook.Engine;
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
            var count = CountLevels(scenePath);
            if (count == 0)
            {
                Console.Error.WriteLine("Skyhook: the level list holds no level that loads");
                return ExitCodes.Failure;
            }
            var config = DesktopApp.LoadConfig();
            return options.CheckLevels ? CheckAll(scenePath, count, config) : RecordAll(scenePath, count, config, options.RecordReplaysFolder!);
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private static int CheckAll(string scenePath, int count, IReadOnlyDictionary<string, string> config)
    {
        Console.Out.WriteLine("level  seats  passengers  reachable  checks                         pilot");
        var failures = 0;
        for (var i = 0; i < count; i++)
        {
            using var run = Start(scenePath, i, config);
            run.Session.Step();
            var report = LevelCheck.Inspect(LevelManager.Instance);
            var flown = PilotFlight.Run(run.Session.Runtime, new Autopilot(run.Session.Runtime) { LastLevel = i }, Autopilot.MaxLevelFrames * 2);
            var pilot = flown.Count == 1 ? flown[0] : (LevelResult?)null;
            var ok = report.Problems.Count == 0 && pilot is { Won: true, Points: > 0 };
            if (!ok) failures++;
            var checks = report.Problems.Count == 0 ? "ok" : string.Join("; ", report.Problems);
            var flight = pilot is { } p ? $"{(p.Won ? "won" : "lost")} {p.Caught}/{p.Capacity}, {p.Points} points, {p.Frames} frames" : "no outcome";
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{report.Level,5}  {report.Capacity,5}  {report.Passengers,10}  {report.Reachable,9}  {checks,-30} {flight}"));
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
            using var run = Start(scenePath, i, config);
            var recording = ReplayRun.RecordPilot(run.Session.Runtime, fingerprint, Autopilot.MaxLevelFrames * 2);
            var path = Path.Combine(folder, PlayRecording.ShippedFileName(i + 1));
            recording.Write(path);
            var line = recording.Levels.Count == 1 ? recording.Levels[0].ToString() : $"level {i + 1}: no outcome";
            if (recording.Levels is not [{ Won: true }]) failures++;
            Console.Out.WriteLine($"{line} -> {path}");
        }
        return failures == 0 ? ExitCodes.Ok : ExitCodes.Failure;
    }

    private sealed class LevelRun(GameSession session, string folder) : IDisposable
    {
        public GameSession Session { get; } = session;

        public void Dispose()
        {
            Session.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static LevelRun Start(string scenePath, int levelIndex, IReadOnlyDictionary<string, string> config)
    {
        var folder = Directory.CreateTempSubdirectory("skyhook-levels").FullName;
        var session = new GameSession(folder, scenePath, ReplaySeed, CommandLineOptions.DefaultWidth, CommandLineOptions.DefaultHeight, config);
        session.Runtime.Settings.SetInt(LevelManager.LevelKey, levelIndex);
        session.LoadScene();
        return new LevelRun(session, folder);
    }

    private static int CountLevels(string scenePath) =>
        GameContent.Open(GameSession.ContentRootOf(scenePath)).GetAsset<DataObject>("levels/level-list").levels.Count;

    /// <summary>
    /// The error to stop on when the scene has a level manager that cannot start its level cycle
    /// (no level list, nothing left in it, or a manager the cycle needs is missing); null when it
    /// can, and for scenes without a level cycle, which simply run.
    /// </summary>
    public static string? LevelCycleProblem(GameSession session)
    {
        var scene = session.Runtime.Scene;
        var levels = scene.FindFirst<LevelManager>(includeInactive: false);
        if (levels is null || levels.IsPreview) return null;
        if (levels.dataObject is null)
            return $"The level manager on '{levels.SceneObject.Name}' in {session.ScenePath} has no level list (dataObject) and no level of its own (currentLevel); there is nothing to play.";
        if (levels.dataObject.levels.Count == 0)
            return $"No level of the list '{levels.dataObject.Id}' can be loaded; the errors above say why.";
        var missing = new[]
        {
            scene.FindFirst<AircraftController>(includeInactive: false) is null ? nameof(AircraftController) : null,
            scene.FindFirst<UIManager>(includeInactive: false) is null ? nameof(UIManager) : null,
            scene.FindFirst<InputManager>(includeInactive: false) is null ? nameof(InputManager) : null,
            scene.FindFirst<AnalyticsManager>(includeInactive: false) is null ? nameof(AnalyticsManager) : null,
        }.OfType<string>().ToList();
        return missing.Count == 0 ? null
            : $"The scene {session.ScenePath} has a level manager with levels to play but no active {string.Join(", ", missing)}; a level cannot start without them.";
    }

    /// <summary>
    /// Reads the level list and its level files afresh and restarts the current level from them.
    /// A file with an error changes nothing: the last good version stays, and the error is shown
    /// in the window and written to the log.
    /// </summary>
    public static void Reload(GameSession session)
    {
        var levels = LevelManager.Find();
        if (levels is null || levels.dataObject is null || session.ScenePath is null) return;
        var errors = new MemoryLogSink();
        var capture = Log.Capture(errors, LogLevel.Error);
        DataObject fresh;
        try
        {
            fresh = GameContent.Open(GameSession.ContentRootOf(session.ScenePath)).GetAsset<DataObject>("levels/level-list");
        }
        catch (ContentException e)
        {
            Log.Error($"Live reload kept the last good levels: {e.Message}");
            session.Notice = e.Message;
            return;
        }
        finally
        {
            capture.Dispose();
        }
        var problem = errors.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).FirstOrDefault();
        if (problem is not null || fresh.levels.Count != levels.dataObject.levels.Count)
        {
            var message = problem ?? $"the level list now holds {fresh.levels.Count} levels instead of {levels.dataObject.levels.Count}; restart to play the new list";
            Log.Error($"Live reload kept the last good levels: {message}");
            session.Notice = message;
            return;
        }
        for (var i = 0; i < fresh.levels.Count; i++)
        {
            levels.dataObject.levels[i].levelTemplate = fresh.levels[i].levelTemplate;
            levels.dataObject.levels[i].planeCapacity = fresh.levels[i].planeCapacity;
            levels.dataObject.levels[i].humanMaterials = fresh.levels[i].humanMaterials;
        }
        session.Notice = null;
        Log.Info("Live reload: level files read again; restarting the level.");
        levels.ResetLevel();
    }
}
