using System.Text;
using DataSaveSystem;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.KillTest;

/// <summary>
/// The copy of the game that gets killed: it takes the data folder as the game does, starts the engine
/// on it, then saves a rising counter as fast as the disk allows through every writer the game has (the
/// settings store, the save system in both its forms, the log and the analytics file) and prints each
/// value once all are saved, so the harness knows the last complete one.
/// </summary>
internal static class Writer
{
    public static int Command(string[] args)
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
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir });
        var store = runtime.Settings;
        var saves = DataController<UserData>.Instance;
        using var events = new AppendFile(Path.Combine(dir, "analytics-events.jsonl"), 64 * 1024, 3, TailRepair.Cut, holdOpen: false, syncEachRecord: true);
        int value = store.GetInt("_Level");
        Console.Out.WriteLine($"start {value}");
        Console.Out.Flush();
        while (true)
        {
            value++;
            store.SetInt("_Level", value);
            store.SetInt("_Score", value * 10);
            if (!store.FlushAndWait() || store.IsDirty) { Console.Error.WriteLine("settings could not be saved"); return 4; }
            foreach (var form in new[] { SaveType.JSON, SaveType.Binary })
            {
                saves.saveType = form;
                saves.Data = new UserData { Level = value };
                saves.Save();
            }
            Log.Info($"saved {value}");
            // Through the game's own writer thread: reported only once that writer has synced it.
            var record = Encoding.UTF8.GetBytes($"{{\"event\":\"saved\",\"value\":{value}}}\n");
            runtime.DiskWriter.Post(() => events.TryAppend(record));
            if (!runtime.DiskWriter.Drain(TimeSpan.FromSeconds(30))) { Console.Error.WriteLine("the disk writer never finished"); return 5; }
            Console.Out.WriteLine($"saved {value}");
            Console.Out.Flush();
        }
    }
}
