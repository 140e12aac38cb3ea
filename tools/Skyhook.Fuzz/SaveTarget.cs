using DataSaveSystem;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;

namespace Skyhook.Fuzz;

/// <summary>
/// One of the save system's two readers. The input is the save file; the documented outcomes of a
/// load are a record, or <see cref="InvalidDataException"/> (not a readable record) or
/// <see cref="InvalidCastException"/> (a record of another type). A record that loads must come
/// back the same after a save and a fresh load.
/// </summary>
internal sealed class SaveTarget : IFuzzTarget
{
    private readonly bool binary;
    private readonly string folder;
    private readonly HeadlessHost host;

    public SaveTarget(bool binary)
    {
        this.binary = binary;
        folder = Path.Combine(Path.GetTempPath(), $"skyhook-fuzz-{Name}-{Environment.ProcessId}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        Log.ClearSinks();
        // The savers find the data folder through the running runtime, as in the game.
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = folder });
    }

    public string Name => binary ? "save-binary" : "save-json";

    private FileSaver<FuzzRecord> Saver() => binary ? new BinarySaver<FuzzRecord>() : new JsonSaver<FuzzRecord>();

    public string Run(byte[] input)
    {
        var saver = Saver();
        File.WriteAllBytes(saver.Path, input);
        try
        {
            saver.Load();
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidCastException)
        {
            return "refused: " + ex.Message;
        }
        var first = Fields(saver.Data!);
        saver.Save();
        var again = Saver();
        again.Load();
        var second = Fields(again.Data!);
        if (!first.SequenceEqual(second))
            throw new InvalidOperationException($"the record changed across a save: {string.Join(", ", first)} then {string.Join(", ", second)}");
        return "accepted: " + string.Join(", ", first);
    }

    private static List<string> Fields(FuzzRecord record) =>
        typeof(FuzzRecord).GetFields().Select(f => $"{f.Name}={Show(f.GetValue(record))}").ToList();

    // Round-trip formatting, so two values that differ in any bit read differently.
    private static string Show(object? value) => value switch
    {
        null => "null",
        float f => BitConverter.SingleToInt32Bits(f).ToString("X8"),
        double d => BitConverter.DoubleToInt64Bits(d).ToString("X16"),
        string s => "\"" + s + "\"",
        _ => value.ToString()!,
    };

    /// <summary>Save files of a few records, written by the saver itself: the starting inputs for fuzzing.</summary>
    public void WriteSeeds(string into)
    {
        Directory.CreateDirectory(into);
        var records = new[]
        {
            new FuzzRecord { name = "" },
            new FuzzRecord { level = 7, coins = 123456789012, sound = true, initial = 'A', name = "Ann", volume = 0.5f, playTime = 3600.25, stars = 3 },
            new FuzzRecord { level = -1, coins = long.MinValue, initial = '\u00e9', name = "N\u00f8rd \u2708", volume = float.MaxValue, playTime = double.Epsilon, stars = 255 },
        };
        for (var i = 0; i < records.Length; i++)
        {
            var saver = Saver();
            saver.Data = records[i];
            saver.Save();
            File.Copy(saver.Path, Path.Combine(into, $"record-{i}{Path.GetExtension(saver.Path)}"), overwrite: true);
        }
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
