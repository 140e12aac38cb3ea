using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using DataSaveSystem;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Services;

namespace Skyhook.KillTest;

/// <summary>
/// Starts a writer, kills it with SIGKILL at a random moment (during its start-up or in mid-save), and
/// starts the real loader on what it left: every file must hold the last value the writer reported or
/// the one after it (saved but not yet reported), never a broken or empty file, never lost progress.
/// </summary>
public static partial class KillHarness
{
    public sealed record Result(int Kills, int Lost, int LastValue, IReadOnlyList<string> Problems);

    public static int Command(string[] args)
    {
        int kills = 1000, seed = Environment.TickCount;
        string? dir = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--kills": kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--dir": dir = args[i + 1]; break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        bool temporary = dir == null;
        dir ??= Directory.CreateTempSubdirectory("skyhook-kill").FullName;
        var result = Run(kills, dir, seed, WriterCommand(), Console.Error);
        foreach (var problem in result.Problems) Console.Out.WriteLine("problem: " + problem);
        Console.Out.WriteLine($"kills: {result.Kills}");
        Console.Out.WriteLine($"last value: {result.LastValue}");
        Console.Out.WriteLine($"lost: {result.Lost}");
        Console.Out.WriteLine($"seed: {seed}");
        if (temporary) Directory.Delete(dir, recursive: true);
        return result.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>How to start a writer: this assembly run by the same dotnet host.</summary>
    public static (string File, string[] Args) WriterCommand()
    {
        string self = typeof(KillHarness).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(host) == "dotnet" ? (host, [self, "child"]) : ("dotnet", [self, "child"]);
    }

    public static Result Run(int kills, string dir, int seed, (string File, string[] Args) writer, TextWriter progress)
    {
        var random = new Random(seed);
        var problems = new List<string>();
        int lost = 0, highest = 0, recordsFloor = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            var (started, saved) = KillOne(dir, writer, random, out string? writerError);
            if (writerError != null) problems.Add($"kill {kill}: the writer stopped by itself: {writerError}");
            recordsFloor = Math.Max(recordsFloor, saved);
            int before = problems.Count;
            int found = Check(dir, Math.Max(Math.Max(started, saved), highest), recordsFloor, problems, kill);
            if (found < highest) problems.Add($"kill {kill}: progress went back from {highest} to {found}");
            if (problems.Count > before) lost++;
            highest = Math.Max(highest, found);
            if (kill % 100 == 0) progress.WriteLine($"{kill} kills, value {highest}, {lost} lost");
        }
        CheckAppendOnlyFiles(dir, problems);
        return new Result(kills, lost, highest, problems);
    }

    /// <returns>The value the writer started from and the last it reported saved in every file (0 for none).</returns>
    private static (int Started, int Saved) KillOne(string dir, (string File, string[] Args) writer, Random random, out string? writerError)
    {
        var start = new ProcessStartInfo(writer.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in writer.Args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add(dir);
        int first = 0, last = 0;
        var started = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var parts = line.Split(' ');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            {
                if (parts[0] == "start") { Volatile.Write(ref first, value); started.Set(); }
                else Volatile.Write(ref last, value);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A third of the kills land anywhere from start-up on (loading, setting aside, cleaning up), the rest in mid-save.
        if (random.Next(3) == 0) Thread.Sleep(random.Next(0, 400));
        else { started.Wait(TimeSpan.FromSeconds(20)); Thread.Sleep(random.Next(0, 250)); }
        bool exitedByItself = process.HasExited;
        try { process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit();
        lock (errors) writerError = exitedByItself && errors.Length > 0 ? errors.ToString().Trim() : null;
        return (Volatile.Read(ref first), Volatile.Read(ref last));
    }

    /// <returns>The value the next start reads.</returns>
    private static int Check(string dir, int atLeast, int recordsAtLeast, List<string> problems, int kill)
    {
        string settings = Path.Combine(dir, "settings.json");
        if (File.Exists(settings))
        {
            byte[] raw = File.ReadAllBytes(settings);
            if (SettingsStore.Parse(raw, out string? why) is not { Checksum: SettingsStore.ChecksumState.Matches })
                problems.Add($"kill {kill}: settings.json is broken ({why ?? "checksum"}): {System.Text.Encoding.UTF8.GetString(raw)}");
        }
        else if (atLeast > 0)
        {
            problems.Add($"kill {kill}: settings.json is gone");
        }

        // The next start, as the game makes it: the engine on the folder, then the save system's loads.
        var said = new MemoryLogSink();
        using (Log.Capture(said))
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir });
            var store = runtime.Settings;
            foreach (var (_, message) in said.Entries) problems.Add($"kill {kill}: the next start said: {message}");

            int level = store.GetInt("_Level");
            if (level != atLeast && level != atLeast + 1)
                problems.Add($"kill {kill}: the next start reads {level}, but {atLeast} was saved last");
            if (store.GetInt("_Score") != level * 10)
                problems.Add($"kill {kill}: level {level} and score {store.GetInt("_Score")} are from different saves");
            // The save files are written after the settings, so they may lag behind them, but never behind a reported save.
            foreach (var form in new[] { SaveType.JSON, SaveType.Binary })
                CheckSave(dir, form, recordsAtLeast, level, problems, kill);
            CheckLeftovers(dir, problems, kill);
            CheckEventsKept(dir, recordsAtLeast, problems, kill);
            return level;
        }
    }

    private static void CheckSave(string dir, SaveType form, int atLeast, int atMost, List<string> problems, int kill)
    {
        string file = form == SaveType.JSON ? JsonSaver<UserData>.FileName : BinarySaver<UserData>.FileName;
        if (!File.Exists(Path.Combine(dir, file))) { if (atLeast > 0) problems.Add($"kill {kill}: {file} is gone"); return; }
        try
        {
            var saves = DataController<UserData>.Instance;
            saves.saveType = form;
            saves.Load();
            int value = saves.Data!.Level;
            if (value < atLeast || value > atMost)
                problems.Add($"kill {kill}: {file} holds {value}, outside the saves {atLeast}..{atMost}");
        }
        catch (Exception e) when (e is InvalidDataException or InvalidCastException or IOException)
        {
            problems.Add($"kill {kill}: {file} is broken: {e.Message}");
        }
    }

    private static void CheckLeftovers(string dir, List<string> problems, int kill)
    {
        // The load above removed what killed writers left half-written beside the settings.
        foreach (string temp in Directory.GetFiles(dir, "settings.json*.tmp"))
            problems.Add($"kill {kill}: a temporary file stays behind: {Path.GetFileName(temp)}");
    }

    // A record the writer thread had synced before the kill is there, whatever happened after it.
    private static void CheckEventsKept(string dir, int atLeast, List<string> problems, int kill)
    {
        int newest = 0;
        foreach (string events in Directory.GetFiles(dir, "analytics-events.jsonl*"))
            foreach (string line in File.ReadAllLines(events))
            {
                try
                {
                    using var record = JsonDocument.Parse(line);
                    if (record.RootElement.TryGetProperty("value", out var value)) newest = Math.Max(newest, value.GetInt32());
                }
                catch (JsonException) { }
            }
        if (newest < atLeast) problems.Add($"kill {kill}: the events file's newest record is {newest}, but {atLeast} was synced before the kill");
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\w+\] ")]
    private static partial Regex LogLine();

    // A kill may cut the last line; the next writer mends it before adding its own, so only the very end may be cut.
    private static void CheckAppendOnlyFiles(string dir, List<string> problems)
    {
        foreach (string log in Directory.GetFiles(dir, "skyhook.log*"))
        {
            var lines = File.ReadAllLines(log);
            for (int i = 0; i < lines.Length; i++)
                if (!LogLine().IsMatch(lines[i]) && !(i == lines.Length - 1 && log.EndsWith(".log", StringComparison.Ordinal)))
                    problems.Add($"{Path.GetFileName(log)} line {i + 1} is not a whole log line: {lines[i]}");
        }
        foreach (string events in Directory.GetFiles(dir, "analytics-events.jsonl*"))
        {
            var lines = File.ReadAllLines(events);
            for (int i = 0; i < lines.Length; i++)
            {
                try { JsonDocument.Parse(lines[i]).Dispose(); }
                catch (JsonException) when (i == lines.Length - 1 && events.EndsWith(".jsonl", StringComparison.Ordinal)) { }
                catch (JsonException e) { problems.Add($"{Path.GetFileName(events)} line {i + 1} is not one whole record ({e.Message}): {lines[i]}"); }
            }
        }
    }
}
