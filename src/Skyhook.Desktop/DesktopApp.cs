using Skyhook.Desktop.Platform;
using Skyhook.Engine.Content;
using Skyhook.Engine.Services;
using Skyhook.Game;
using Skyhook.Game.Play;

namespace Skyhook.Desktop;

/// <summary>Start-up order: arguments, display, scene, data folder, then the frame loop.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        using var signals = QuitSignals.Register();
        var code = Run(args, signals);
        return signals.ExitCode(code);
    }

    private static int Run(string[] args, QuitSignals signals)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Skyhook: {parsed.Error} (see --help)");
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.Write(CommandLine.HelpText());
            return ExitCodes.Ok;
        }

        // Found out after the play, a path that cannot be written would cost the whole recording.
        if (OutputTargets.Problem(options) is { } outputProblem)
        {
            Console.Error.WriteLine($"Skyhook: {outputProblem}");
            return ExitCodes.Usage;
        }

        if (!options.Headless && !options.CheckLevels && options.RecordReplaysFolder is null && options.GenerateLevels is null && DisplayCheck.MissingDisplayMessage(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCodes.Failure;
        }

        var scenePath = SceneLocator.Find(options.ScenePath);
        if (scenePath is null && options.SceneGiven)
        {
            Console.Error.WriteLine($"Skyhook: the scene file '{options.ScenePath}' was not found (looked in {Directory.GetCurrentDirectory()} and {AppContext.BaseDirectory})");
            return ExitCodes.Failure;
        }

        if (options.GenerateLevels is { } count)
            return LevelGenerationTool.Run(count, options.Seed ?? 1, options.OutFolder!, scenePath);
        if (options.CheckLevels || options.RecordReplaysFolder is not null)
            return LevelTools.Run(options, scenePath);

        PlayRecording? replay = null;
        if (options.ReplayPath is not null)
        {
            replay = PlayModes.ReadReplay(options.ReplayPath, scenePath, out var replayError);
            if (replay is null)
            {
                Console.Error.WriteLine($"Skyhook: {replayError}");
                return ExitCodes.Failure;
            }
        }

        // From here on there is a folder to clean up and, soon, progress to keep.
        signals.Hold();
        string dataDirectory;
        string? scratchFolder = null;
        try
        {
            // The pilot and replays start from a clean slate and must not move a player's saved progress.
            if (options.DataDirectory is null && (options.Autoplay || replay is not null))
                scratchFolder = Directory.CreateTempSubdirectory("skyhook-play").FullName;
            dataDirectory = scratchFolder ?? Skyhook.Engine.Services.DataFolder.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Skyhook: cannot use the data folder: {e.Message}");
            return ExitCodes.Failure;
        }

        // A second copy on the same folder would overwrite this one's progress with its own: refuse it
        // before anything is read, so the player sees why at once.
        using var folderLock = DataFolderLock.TryAcquire(dataDirectory, out string? lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Skyhook: {lockProblem}");
            // Started from a desktop icon there is no console to read that on.
            if (!options.Headless) Windowing.AlreadyRunningNotice.Show(lockProblem ?? "");
            return ExitCodes.Failure;
        }

        var console = new LevelFilterSink(new ConsoleLogSink(), LogLevel.Warning);
        var logFile = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
        Log.AddSink(console);
        Log.AddSink(logFile);
        bool closed = false;
        console.Minimum = LogLevelSetting.Apply(Environment.GetEnvironmentVariable);
        try
        {
            var config = LoadConfig();
            int? seed = replay?.Seed ?? options.Seed;
            int width = replay?.ScreenWidth ?? options.Width, height = replay?.ScreenHeight ?? options.Height;
            using var session = options.Headless
                ? new GameSession(dataDirectory, scenePath, seed, width, height, config) { AudioOutPath = options.AudioOutPath }
                : new WindowSession(options, dataDirectory, scenePath, seed, width, height, config) { AudioOutPath = options.AudioOutPath };
            signals.Attach(session.Runtime.RequestQuit);
            if (options.LevelsFolder is { } levels) session.PrepareContent = library => GamePort.UseLevels(library, levels);
            var modes = new PlayModes(options, session, replay);
            // A cut X connection ends the process inside the Xlib call that meets it: the quit runs from
            // there, as it runs after the loop, and the process ends with its exit code.
            X11Window.ConnectionLost = () =>
            {
                Log.Info("The connection to the X server was cut; the game quits and keeps what it saved.");
                (session as WindowSession)?.KeepWindowState();
                int code = modes.Finish();
                session.Dispose();
                Close();
                return code;
            };
            modes.BeforeLoad();
            try
            {
                session.LoadScene();
            }
            catch (ContentException e)
            {
                Log.Error($"The scene cannot be loaded: {e.Message}");
                return ExitCodes.Failure;
            }
            catch (DirectoryNotFoundException e)
            {
                // A scene's references are resolved against the content folder it sits in.
                Log.Error($"The scene cannot be loaded: {e.Message} (a scene file must lie inside a folder named content)");
                return ExitCodes.Failure;
            }
            if (LevelTools.LevelCycleProblem(session) is { } empty)
            {
                Log.Error(empty);
                return ExitCodes.Failure;
            }
            if (scenePath is not null && modes.AfterLoad(GameSession.ContentRootOf(scenePath)) is { } unplayable)
            {
                Log.Error(unplayable);
                return ExitCodes.Failure;
            }
            session.ReloadLevel = () => LevelTools.Reload(session);
            session.Run(options.Frames);
            return modes.Finish();
        }
        catch (Exception e)
        {
            // The player gets one line; the log file keeps the whole trace for whoever mends it.
            Log.RemoveSink(console);
            Log.Exception(e, "Skyhook stopped");
            Console.Error.WriteLine($"Skyhook stopped: {e.GetType().Name}: {e.Message} (the log {Path.Combine(dataDirectory, LogFileName)} has the details)");
            return ExitCodes.Failure;
        }
        finally
        {
            X11Window.ConnectionLost = null;
            Close();
        }

        void Close()
        {
            if (closed) return;
            closed = true;
            Log.Info(ClosingLine);
            Log.RemoveSink(logFile);
            Log.RemoveSink(console);
            logFile.Dispose();
            if (scratchFolder is not null)
            {
                try { Directory.Delete(scratchFolder, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    public const string LogFileName = "skyhook.log";

    /// <summary>The last line of every run's log that got as far as opening it: the game and its files are closed.</summary>
    public const string ClosingLine = "Skyhook closed.";

    /// <summary>The build settings: content/config/app.json beside the app, with the environment's overrides.</summary>
    internal static Dictionary<string, string> LoadConfig()
    {
        var config = AppConfig.Load(ContentRoot.AppFile(Path.Combine("config", "app.json")), Environment.GetEnvironmentVariable);
        // Changes config in place, so it has to follow the load.
        AppConfig.Override(config, "attribution.appToken", Environment.GetEnvironmentVariable);
        return config;
    }
}
