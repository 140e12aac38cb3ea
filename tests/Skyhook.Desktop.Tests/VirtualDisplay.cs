using System.Diagnostics;

namespace Skyhook.Desktop.Tests;

/// <summary>
/// An Xvfb display of the test's own, so xdotool can drive the game's window the way a player's
/// mouse and keyboard would. Null from <see cref="TryStart"/> when Xvfb or xdotool is missing.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, like ":123".</summary>
    public string Name { get; }

    public static VirtualDisplay? TryStart()
    {
        if (!OperatingSystem.IsLinux() || AppProcess.FindOnPath("Xvfb") is not { } xvfb || AppProcess.FindOnPath("xdotool") is null) return null;
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var number = Random.Shared.Next(200, 900);
            ClearIfStale(number);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in new[] { $":{number}", "-screen", "0", "1280x1600x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new VirtualDisplay(server, $":{number}");
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        return null;
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading to the end before waiting keeps xdotool from blocking on a full output pipe.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The exit code is not looked at: a search without a match simply gives an empty string,
        // which WaitForWindow takes as "not yet".
        return output.Trim();
    }

    /// <summary>Starts the game's window on this display.</summary>
    public Process StartGame(IEnumerable<string> appArgs, string workingDirectory)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Name;
        start.Environment["SKYHOOK_LOG_LEVEL"] = "debug";
        start.ArgumentList.Add(AppProcess.AppPath);
        foreach (var arg in appArgs) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The id of the window named Skyhook belonging to <paramref name="game"/>, once it is open.</summary>
    public string WaitForWindow(Process game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Stops early when the game has exited, which ends in the same exception as running out of
        // time.
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            var found = Xdotool("search", "--pid", game.Id.ToString(), "--name", "^Skyhook$");
            // xdotool prints one id per line; the first is taken.
            if (found.Length > 0) return found.Split('\n')[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window did not open");
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
        // A killed server leaves its lock and socket behind; left there, they use up the display
        // numbers run after run until no test can find one.
        Forget(Name.TrimStart(':'));
    }

    /// <summary>Removes the lock and socket of a display whose server is gone (killed before it could tidy up).</summary>
    private static void ClearIfStale(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        try
        {
            if (!File.Exists(lockFile) || !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid)) return;
            if (Directory.Exists($"/proc/{pid}")) return;
            Forget(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void Forget(string number)
    {
        try
        {
            File.Delete($"/tmp/.X{number}-lock");
            File.Delete($"/tmp/.X11-unix/X{number}");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
