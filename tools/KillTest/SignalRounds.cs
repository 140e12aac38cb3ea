/*
 * Plays rounds of the game as a child process on a small tmpfs and ends each with a signal.
 * Command parses the options and prints the totals; Run mounts the disk once and calls OneRound
 * for each round, which adds its findings to one shared problem list. The order inside a round
 * matters: wait for a win, read the saved level, fill the disk, pause, send the signal, wait for
 * the exit, then check what is left. Output handlers run on other threads, so their counters and
 * text are shared under locks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Skyhook.Engine.Services;

namespace Skyhook.KillTest;

/// <summary>
/// Ends the real game with SIGTERM, SIGINT or SIGHUP while the pilot plays on a disk that has just
/// filled up (a small tmpfs), and checks what the quit path left: the exit code the signal gives
/// (128 + its number), the line saying the signal was taken, a settings file that still reads and
/// holds at least what was on disk before the disk filled, a free data folder, and, whenever the
/// play changed anything after the disk filled, the one line saying progress could not be saved.
/// </summary>
public static class SignalRounds
{
    /// <summary>
    /// Lost counts rounds that added at least one problem, so a round with three problems counts
    /// once. Unsaved and Said are counted independently of each other and of Lost.
    /// </summary>
    public sealed record Result(int Rounds, int Lost, int Unsaved, int Said, IReadOnlyList<string> Problems);

    private static readonly Dictionary<string, int> Signals = new(StringComparer.Ordinal) { ["TERM"] = 15, ["INT"] = 2, ["HUP"] = 1 };

    /// <summary>
    /// Returns 0 for a clean run, 1 for problems or when no tmpfs can be mounted, and 2 for an
    /// unknown option or signal.
    /// </summary>
    public static int Command(string[] args)
    {
        int rounds = 100, seed = Environment.TickCount;
        var names = new List<string> { "TERM" };
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--signal":
                    // Upper-casing comes first, so "sigterm" becomes "SIGTERM" and then "TERM",
                    // the form the Signals table uses as its key.
                    names = args[i + 1] == "all" ? Signals.Keys.ToList() : [args[i + 1].ToUpperInvariant().Replace("SIG", "", StringComparison.Ordinal)];
                    if (names.Any(n => !Signals.ContainsKey(n))) { Console.Error.WriteLine($"unknown signal {args[i + 1]} (TERM, INT, HUP or all)"); return 2; }
                    break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var result = Run(rounds, names, seed, Console.Error);
        if (result is null) return 1;
        foreach (var problem in result.Problems) Console.Out.WriteLine("problem: " + problem);
        Console.Out.WriteLine($"rounds: {result.Rounds} ({string.Join(", ", names.Select(n => "SIG" + n))})");
        Console.Out.WriteLine($"with progress made on the full disk: {result.Unsaved}, of which said so: {result.Said}");
        Console.Out.WriteLine($"lost: {result.Lost}");
        Console.Out.WriteLine($"seed: {seed}");
        return result.Problems.Count == 0 ? 0 : 1;
    }

    /// <returns>Null when no tmpfs can be mounted here (needs root).</returns>
    public static Result? Run(int rounds, IReadOnlyList<string> signalNames, int seed, TextWriter progress)
    {
        string disk = Directory.CreateTempSubdirectory("skyhook-signals").FullName;
        // Room for the game's start-up files and a little more, so it fills within a level or two.
        if (Tool("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", disk) != 0)
        {
            progress.WriteLine("cannot mount a tmpfs (needs root and mount)");
            Directory.Delete(disk);
            return null;
        }
        // One generator serves the whole run, so a seed fixes the sequence of pauses, though not
        // how far the game gets in each.
        var random = new Random(seed);
        var problems = new List<string>();
        int lost = 0, unsaved = 0, said = 0;
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                // Signals take turns: with TERM, INT and HUP, rounds 1 to 4 send TERM, INT, HUP
                // and TERM again.
                string name = signalNames[(round - 1) % signalNames.Count];
                int before = problems.Count;
                var outcome = OneRound(disk, name, random, problems, round);
                if (outcome.Unsaved) unsaved++;
                if (outcome.Said) said++;
                if (problems.Count > before) lost++;
                if (round % 10 == 0) progress.WriteLine($"{round} rounds, {lost} lost");
            }
        }
        finally
        {
            // The lazy unmount detaches the disk even if a process still has files open on it. It
            // comes before the delete, which then has just the mount point to remove.
            Tool("umount", "-l", disk);
            try { Directory.Delete(disk, recursive: true); } catch (IOException) { }
        }
        return new Result(rounds, lost, unsaved, said, problems);
    }

    private static (bool Unsaved, bool Said) OneRound(string disk, string name, Random random, List<string> problems, int round)
    {
        // Emptying the disk removes the last round's filler as well as its data, so the game has
        // room to start and begins without a saved level.
        foreach (var entry in Directory.EnumerateFileSystemEntries(disk))
        {
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
        }
        string data = Path.Combine(disk, "data");
        Directory.CreateDirectory(data);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { GamePath, "--headless", "--autoplay", "--data-dir", data }) start.ArgumentList.Add(arg);
        // Without these variables the child inherits no X11 or Wayland display from this process.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        int won = 0, wonAfterFill = 0;
        bool filled = false;
        var firstWin = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        // Guards filled and the win counters together, so a win is counted either before or after
        // the fill; the error text has its own lock.
        var gate = new object();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null once the stream ends, and lines without ": won" are ignored.
            if (e.Data is not { } line || !line.Contains(": won", StringComparison.Ordinal)) return;
            lock (gate)
            {
                won++;
                if (filled) wonAfterFill++;
            }
            firstWin.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!firstWin.Wait(TimeSpan.FromSeconds(60)))
        {
            problems.Add($"round {round}: the game won no level within a minute");
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
            return (false, false);
        }
        // What is on disk now was reported saved; nothing after the signal may take it away.
        int savedLevel = LevelOnDisk(data, out _);
        // Raised before the filler is written, so a win reported while it is still growing already
        // counts as after the fill.
        lock (gate) filled = true;
        Fill(Path.Combine(disk, "filler"));
        // A pause of 0 to 2499 ms lets the signal land at different points of play.
        Thread.Sleep(random.Next(0, 2500));
        int wonBeforeSignal;
        // Taken before the signal goes out, so a win reported during the quit does not by itself
        // demand the "could not be saved" line.
        lock (gate) wonBeforeSignal = wonAfterFill;
        Send(process.Id, Signals[name]);
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            problems.Add($"round {round}: the game did not quit within 30 s of SIG{name}");
            process.Kill();
            process.WaitForExit();
            return (false, false);
        }
        // The wait with a timeout can return before the redirected output has been fully handled;
        // this overload also waits for the end of both streams, so the text read next is complete.
        process.WaitForExit();
        string stderr;
        lock (errors) stderr = errors.ToString();

        // TERM should give 143, INT 130 and HUP 129.
        if (process.ExitCode != 128 + Signals[name])
            problems.Add($"round {round}: SIG{name} ended the game with exit code {process.ExitCode}, not {128 + Signals[name]}");
        if (!stderr.Contains($"received SIG{name}", StringComparison.Ordinal))
            problems.Add($"round {round}: no line says SIG{name} was taken; stderr: {stderr.Trim()}");
        // A missing file reads as level 0 with no error, so if level 3 was saved before the fill,
        // its loss shows up as going back from 3 to 0.
        int onDisk = LevelOnDisk(data, out string? broken);
        if (broken != null) problems.Add($"round {round}: {broken}");
        else if (onDisk < savedLevel) problems.Add($"round {round}: the saved level went back from {savedLevel} to {onDisk}");
        bool said = stderr.Contains("Progress could not be saved", StringComparison.Ordinal);
        // A level won after the disk filled changed the score, which could not be written.
        bool unsaved = wonBeforeSignal > 0;
        if (unsaved && !said) problems.Add($"round {round}: {wonBeforeSignal} levels won on the full disk, and the quit did not say progress could not be saved; stderr: {stderr.Trim()}");
        // Taking the lock is the test that the game let go of it; the using block gives it up
        // again at once.
        using (var freed = DataFolderLock.TryAcquire(data, out string? held))
            if (freed is null) problems.Add($"round {round}: the data folder is still locked after the game quit ({held})");
        return (unsaved, said);
    }

    /// <summary>
    /// Returns 0 for a missing file, a broken file or an absent level. Only the broken file sets
    /// the out text, so a caller that must tell them apart checks that first.
    /// </summary>
    private static int LevelOnDisk(string data, out string? broken)
    {
        broken = null;
        string path = Path.Combine(data, "settings.json");
        if (!File.Exists(path)) return 0;
        byte[] raw = File.ReadAllBytes(path);
        var parsed = SettingsStore.Parse(raw, out string? why);
        if (parsed is not { Checksum: SettingsStore.ChecksumState.Matches })
        {
            broken = $"settings.json is broken ({why ?? "checksum"}): {System.Text.Encoding.UTF8.GetString(raw)}";
            return 0;
        }
        return parsed.Values.GetValueOrDefault("_Level");
    }

    /// <summary>The game itself, copied next to this tool by its project reference.</summary>
    private static string GamePath => Path.Combine(AppContext.BaseDirectory, "Skyhook.Desktop.dll");

    private static void Fill(string path)
    {
        // A buffer size of 1 turns off FileStream's own buffering, so each write reaches the disk
        // and a full disk shows as an IOException here. The file stays after closing and keeps the
        // space taken.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[1024];
        try { while (true) stream.Write(block); }
        catch (IOException) { }
        // After a whole block is refused, a single byte is still tried; being refused again is an
        // expected outcome.
        try { stream.Write(block.AsSpan(0, 1)); } catch (IOException) { }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the signals under test
    /// go through libc. SetLastError keeps the error for the message in Send.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static void Send(int pid, int signal)
    {
        if (Kill(pid, signal) != 0) throw new InvalidOperationException($"kill({pid}, {signal}) failed: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    private static int Tool(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
        // Reading to the end before waiting keeps the tool from blocking on a full pipe, and its
        // error text stays off the console.
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
