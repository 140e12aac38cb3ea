using System.Diagnostics;
using System.Globalization;
using Skyhook.Engine.Core;

namespace Skyhook.KillTest;

/// <summary>
/// Runs the engine at 60 frames a second on a full disk (a small tmpfs filled to the last byte), changing a
/// setting every frame as a busy level would, and counts how often the store tries to save.
/// </summary>
internal static class FullDisk
{
    public static int Command(string[] args)
    {
        double seconds = args.Length == 2 && args[0] == "--seconds" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        string dir = Directory.CreateTempSubdirectory("skyhook-full").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0)
        {
            Console.Error.WriteLine("cannot mount a tmpfs (needs root and mount)");
            return 1;
        }
        try
        {
            using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir }))
            {
                runtime.Settings.SetInt("_Level", 1);
                runtime.Step();
                runtime.Settings.FlushAndWait();
                Fill(Path.Combine(dir, "filler"));
                int frames = (int)(seconds * 60);
                var clock = Stopwatch.StartNew();
                int before = runtime.Settings.WriteAttempts;
                for (int frame = 0; frame < frames; frame++)
                {
                    runtime.Settings.SetInt("_Score", frame);
                    runtime.Step();
                    // Paced like the window: a frame every 1/60 s of real time.
                    double due = (frame + 1) / 60.0 * 1000;
                    double wait = due - clock.Elapsed.TotalMilliseconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                }
                int attempts = runtime.Settings.WriteAttempts - before;
                // The last write may still be on the writer's thread: its outcome decides what is in memory only.
                runtime.Settings.FlushAndWait();
                double minutes = clock.Elapsed.TotalMinutes;
                Console.Out.WriteLine($"frames: {frames}");
                Console.Out.WriteLine($"save attempts on a full disk: {attempts / minutes:F0} per minute");
                Console.Out.WriteLine($"progress kept in memory: {(runtime.Settings.IsDirty ? "yes" : "no")}");
            }
            return 0;
        }
        finally
        {
            Run("umount", "-l", dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Fill(string path)
    {
        // A buffer size of 1 turns off FileStream's own buffering, so each block goes straight to
        // the file system, and the IOException of a full disk ends the loop.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[1024];
        try { while (true) stream.Write(block); }
        catch (IOException) { }
    }

    private static int Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
