using System.Text;
using Skyhook.Engine;

namespace Skyhook.KillTest;

/// <summary>
/// The copy of the game that gets killed: it takes the data folder as the game does, then saves a
/// rising counter as fast as the disk allows through every writer the game has, and prints each
/// value once it is saved, so the harness knows the last complete one.
/// </summary>
internal static class Writer
{
    public const string RecordJson = "record.json";
    public const string RecordBinary = "record.bin";

    public static int Main(string[] args)
    {
        string dir = args[0];
        DataFolderLock? held = null;
        // The killed copy before this one frees the folder as it dies; give the kernel a moment.
        for (int attempt = 0; attempt < 200 && held == null; attempt++)
        {
            held = DataFolderLock.TryAcquire(dir, out _);
            if (held == null) Thread.Sleep(10);
        }
        if (held == null) { Console.Error.WriteLine("data folder stays in use"); return 3; }

        using var log = new FileLogSink(Path.Combine(dir, "skyhook.log"), Console.Error);
        Log.AddSink(log);
        var store = new SettingsStore(Path.Combine(dir, "settings.json"));
        using var events = new AppendFile(Path.Combine(dir, "analytics-events.jsonl"), 64 * 1024, 3, TailRepair.Cut, holdOpen: false, syncEachRecord: true);
        AtomicFile.RemoveLeftovers(Path.Combine(dir, RecordJson));
        AtomicFile.RemoveLeftovers(Path.Combine(dir, RecordBinary));
        int value = store.GetInt("_Level");
        Console.Out.WriteLine($"start {value}");
        Console.Out.Flush();
        while (true)
        {
            value++;
            store.SetInt("_Level", value);
            store.SetInt("_Score", value * 10);
            store.Flush();
            if (store.IsDirty) { Console.Error.WriteLine("settings could not be saved"); return 4; }
            AtomicFile.Write(Path.Combine(dir, RecordJson), Encoding.UTF8.GetBytes($"{{\"value\": {value}}}\n"));
            AtomicFile.Write(Path.Combine(dir, RecordBinary), stream =>
            {
                using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
                writer.Write(value);
                writer.Write(~value);
            });
            Log.Info($"saved {value}");
            events.TryAppend(Encoding.UTF8.GetBytes($"{{\"event\":\"saved\",\"value\":{value}}}\n"));
            Console.Out.WriteLine($"saved {value}");
            Console.Out.Flush();
        }
    }
}
