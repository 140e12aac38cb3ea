namespace Skyhook.Engine;

/// <summary>Where the game keeps its files: the command line wins, then the environment, then the user's local data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SKYHOOK_DATA_DIR";
    public const string DefaultFolderName = "skyhook";

    /// <summary>Picks the folder, creates it and returns its full path.</summary>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="environment"/> (a seam for tests).</summary>
    public static string Resolve(string? commandLineDir, Func<string, string?> environment) =>
        Resolve(commandLineDir, environment(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? commandLineDir, string? environmentDir, string? localApplicationData)
    {
        string chosen;
        if (!string.IsNullOrWhiteSpace(commandLineDir)) chosen = commandLineDir;
        else if (!string.IsNullOrWhiteSpace(environmentDir)) chosen = environmentDir;
        else if (!string.IsNullOrWhiteSpace(localApplicationData)) chosen = Path.Combine(localApplicationData, DefaultFolderName);
        else throw new IOException(
            $"No data folder: the user's local application data folder is unknown. Pass --data-dir DIR or set {EnvironmentVariable}.");

        string full;
        try { full = Path.GetFullPath(chosen); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"The data folder '{chosen}' is not a usable path: {e.Message}", e);
        }

        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"The data folder '{full}' cannot be created: {e.Message}", e);
        }
        return full;
    }
}
