/*
 * Launches the desktop app's dll through the dotnet host and returns its exit code with the whole
 * text of both output streams. Tests call Run with the app's arguments and any changes to the
 * inherited environment, and FindOnPath first when they must know whether xvfb-run can supply a
 * display. A nonzero exit code is an ordinary result; a run that cannot start or outlasts Timeout
 * throws instead.
 */
using System.Diagnostics;

namespace Skyhook.Desktop.Tests;

/// <summary>Runs the built desktop app as a child process, the way a player starts it.</summary>
internal static class AppProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public sealed record Outcome(int ExitCode, string StandardOutput, string StandardError);

    /// <summary>The app's dll, copied next to this test assembly by the project reference.</summary>
    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "Skyhook.Desktop.dll");

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>Runs the app; under xvfb-run when <paramref name="virtualDisplay"/> is set.</summary>
    public static Outcome Run(IEnumerable<string> appArgs, string workingDirectory,
        bool virtualDisplay = false, IEnumerable<string>? removeEnvironment = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (virtualDisplay)
        {
            start.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed");
            // -a picks a free display number, so runs side by side do not collide; the dll path
            // and the app's arguments must follow "dotnet".
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1600x24", "dotnet" })
                start.ArgumentList.Add(arg);
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(AppPath);
        foreach (var arg in appArgs)
            start.ArgumentList.Add(arg);
        // Removals come before additions, so a name in both lists ends up set.
        foreach (var name in removeEnvironment ?? [])
            start.Environment.Remove(name);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        process.StandardInput.Close();
        // Both reads start before the wait, because a child that fills an undrained pipe blocks
        // and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // Under xvfb-run the app is a descendant of the started process; left alive, it could
            // hold the pipes open and error.Result would not complete.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the app did not finish within {Timeout.TotalSeconds} s; stderr: {error.Result}");
        }
        process.WaitForExit();
        return new Outcome(process.ExitCode, output.Result, error.Result);
    }
}
