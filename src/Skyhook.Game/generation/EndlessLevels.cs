using System.Diagnostics;
using System.Security.Cryptography;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Generation;

/// <summary>
/// Levels after the hand-made list, when the player has chosen new levels over repeating the
/// list: level N is made from the player's own seed (kept in settings) and N, so a restart
/// plays the same level again. Each is proven on a worker while the player plays the level
/// before it; the level manager asks for it when the player moves on. A runtime service the
/// host installs; without it, or with the choice left at "repeat", the list repeats.
/// </summary>
public sealed class EndlessLevels
{
    /// <summary>What follows the last hand-made level: 0 repeats the list, 1 plays generated levels.</summary>
    public const string ModeKey = "_AfterLastLevel";
    public const string SeedKey = "_LevelSeed";
    public const string VersionKey = "_LevelGeneratorVersion";

    public const int Repeat = 0;
    public const int NewLevels = 1;

    private readonly Runtime runtime;
    private readonly string contentRoot;
    private readonly string folder;
    private readonly Dictionary<int, Task<ProvenLevel?>> proofs = new();
    private readonly Dictionary<int, Level> records = new();
    private ContentLibrary? library;
    private bool modeChecked;
    private bool fellBack;

    public EndlessLevels(Runtime runtime, string contentRoot, string folder)
    {
        this.runtime = runtime;
        this.contentRoot = contentRoot;
        this.folder = folder;
    }

    /// <summary>Makes the service the one <paramref name="runtime"/>'s level manager asks; generated files go to <paramref name="folder"/>.</summary>
    public static EndlessLevels Install(Runtime runtime, string contentRoot, string folder) =>
        runtime.Services.Register(new EndlessLevels(runtime, contentRoot, folder));

    /// <summary>The service of the runtime now current, or null when the host installed none.</summary>
    public static EndlessLevels? Current => Runtime.CurrentOrNull?.Services.Find<EndlessLevels>();

    /// <summary>Milliseconds the game thread waited, in all, for a proof that was not done when its level was asked for.</summary>
    public double WaitedMilliseconds { get; private set; }

    public bool On
    {
        get
        {
            var mode = runtime.Settings.GetInt(ModeKey, Repeat);
            if (mode is Repeat or NewLevels) return mode == NewLevels && !fellBack;
            if (!modeChecked) Log.Warning($"The setting '{ModeKey}' is {mode}; it takes {Repeat} (repeat the levels) or {NewLevels} (new levels). Repeating the levels.");
            modeChecked = true;
            return false;
        }
    }

    /// <summary>
    /// The player's generator seed from the settings. When there is none yet, or the stored one is
    /// damaged or was made for another generator version (said in a warning), a fresh one is made
    /// and stored in its place, so the levels it makes are the same after a restart.
    /// </summary>
    public int GetOrMakeSeed()
    {
        var settings = runtime.Settings;
        var version = settings.GetInt(VersionKey, LevelGenerator.Version);
        var seed = settings.GetInt(SeedKey, -1);
        if (settings.HasKey(SeedKey) && seed > 0 && version == LevelGenerator.Version) return seed;
        if (settings.HasKey(SeedKey) || settings.HasKey(VersionKey))
            Log.Warning($"The saved level seed ('{SeedKey}' = {seed}, '{VersionKey}' = {version}) cannot be used by level generator version {LevelGenerator.Version}; the levels after {HandMadeCount} start from a fresh seed.");
        seed = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        settings.SetInt(SeedKey, seed);
        settings.SetInt(VersionKey, LevelGenerator.Version);
        return seed;
    }

    private int HandMadeCount => LevelManager.Instance is { dataObject: { } list } ? list.levels.Count : 12;

    /// <summary>The record for level index <paramref name="index"/> (0-based), or null when the hand-made list plays it.</summary>
    public Level? LevelFor(int index, int handMade)
    {
        var number = index + 1;
        if (number <= handMade || !On) return null;
        if (records.TryGetValue(number, out var known)) return known;
        var proof = Start(number);
        if (!proof.IsCompleted)
        {
            var clock = Stopwatch.StartNew();
            // A wait that cannot run the proof inline: inline, it would take the game's runtime for its own.
            ((IAsyncResult)proof).AsyncWaitHandle.WaitOne();
            WaitedMilliseconds += clock.Elapsed.TotalMilliseconds;
            Log.Info($"Level {number} was still being proven when asked for: waited {clock.Elapsed.TotalMilliseconds:F0} ms.");
        }
        if (proof.Result is not { } proven)
        {
            fellBack = true;
            Log.Warning($"No proven level {number} could be made; the hand-made levels repeat from here.");
            return null;
        }
        try
        {
            library ??= GameContent.Open(contentRoot).Mount(LevelProof.MountPrefix, folder);
            var record = GeneratedLevelFiles.RecordOf(library, proven.Level);
            records[number] = record;
            return record;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            fellBack = true;
            Log.Warning($"Generated level {number} could not be loaded ({e.Message}); the hand-made levels repeat from here.");
            return null;
        }
    }

    /// <summary>Starts proving the level after index <paramref name="index"/> on a worker, if it will be a generated one.</summary>
    public void PrepareAfter(int index, int handMade)
    {
        var number = index + 2;
        if (number > handMade && On) Start(number);
    }

    /// <summary>Waits up to <paramref name="timeout"/> for every proof under way: before their folder goes away (a test's scratch folder).</summary>
    public void Settle(TimeSpan timeout)
    {
        foreach (var proof in proofs.Values) ((IAsyncResult)proof).AsyncWaitHandle.WaitOne(timeout);
    }

    private Task<ProvenLevel?> Start(int number)
    {
        if (proofs.TryGetValue(number, out var running)) return running;
        var seed = GetOrMakeSeed();
        // The worker must not see the game's runtime as its own: the proof builds runtimes of its own.
        using (ExecutionContext.SuppressFlow())
        {
            var task = Task.Run(() =>
            {
                try
                {
                    Directory.CreateDirectory(folder);
                    return LevelForge.Make(contentRoot, folder, seed, number);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Generated level {number} could not be written to {folder}: {e.Message}");
                    return null;
                }
            });
            proofs[number] = task;
            return task;
        }
    }
}
