/*
 * Fills an output folder with generated levels and reports the outcome as an exit code. Run checks
 * the scene and the folder first, then has LevelForge make the levels in parallel, each into its
 * own array slot. The level list is written only when no slot is null, so one failed level means a
 * Failure exit and no list.
 */
using System.Diagnostics;
using System.Globalization;
using Skyhook.Engine.Services;
using Skyhook.Game.Generation;

namespace Skyhook.Desktop;

/// <summary>--generate-levels: makes levels 13 on from a seed, proves each, and writes them with their level list.</summary>
internal static class LevelGenerationTool
{
    public const int FirstNumber = 13;

    public static int Run(int count, long seed, string outFolder, string? scenePath)
    {
        if (scenePath is null)
        {
            Console.Error.WriteLine("Skyhook: the game scene was not found; generated levels are proven in it");
            return ExitCodes.Failure;
        }
        var contentRoot = GameSession.ContentRootOf(scenePath);
        string folder;
        try
        {
            // Resolving and creating the folder here turns a bad path into one error line before
            // any level is made.
            folder = Path.GetFullPath(outFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Skyhook: cannot write generated levels to '{outFolder}': {e.Message}");
            return ExitCodes.Failure;
        }
        var console = new LevelFilterSink(new ConsoleLogSink(), LogLevel.Warning);
        Log.AddSink(console);
        try
        {
            var clock = Stopwatch.StartNew();
            // Slot i belongs to level FirstNumber + i, so parallel workers need no lock and the
            // order stays by number. One core is left free, but the limit stays at least 1 because
            // ParallelOptions rejects 0.
            var made = new ProvenLevel?[count];
            // Each level depends on its seed and number alone, so they are proven side by side and the files are the same as one by one.
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
                i => made[i] = LevelForge.Make(contentRoot, folder, seed, FirstNumber + i));
            // With count 3 and a null in slot 1, this holds 14; levels 13 and 15 are still printed
            // below.
            var missing = Enumerable.Range(0, count).Where(i => made[i] is null).Select(i => FirstNumber + i).ToList();
            foreach (var level in made.OfType<ProvenLevel>())
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level.Level.Number}: attempt {level.Level.Attempt}, {level.Level.Capacity} seats, {level.Proof.Describe()}"));
            if (missing.Count > 0)
            {
                Console.Error.WriteLine($"Skyhook: no proven level could be made for {string.Join(", ", missing)}; nothing written to the level list");
                return ExitCodes.Failure;
            }
            GeneratedLevelFiles.WriteList(folder, made.Select(m => m!.Level));
            var rejected = made.Sum(m => m!.Rejections);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} levels proven and written to {folder} ({rejected} attempts turned down, {clock.Elapsed.TotalSeconds:F1} s)"));
            return ExitCodes.Ok;
        }
        finally
        {
            // Runs on failure returns and exceptions too, so the sink never outlives the run.
            Log.RemoveSink(console);
        }
    }
}
