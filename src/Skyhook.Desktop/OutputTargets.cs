using Skyhook.Engine.Services.Files;

namespace Skyhook.Desktop;

/// <summary>The files a run is asked to write when it ends, checked before it starts.</summary>
internal static class OutputTargets
{
    /// <summary>Null when every requested file can be written; else one line naming the option and the file.</summary>
    public static string? Problem(CommandLineOptions options)
    {
        // The sound file is opened as the run starts, and says so then.
        foreach (var (option, path) in new[] { ("--record", options.RecordPath), ("--screenshot", options.ScreenshotPath) })
            if (path is not null && OutputFile.Problem(path) is { } problem)
                return $"{option} {path}: the file {problem}";
        return null;
    }
}
