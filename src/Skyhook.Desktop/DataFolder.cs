namespace Skyhook.Desktop;

/// <summary>Decides where the game keeps its files: the option, else the environment, else the user's app data.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SKYHOOK_DATA_DIR";
    public const string FolderName = "skyhook";

    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option))
            return Path.GetFullPath(option);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);

        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(appData))
            throw new InvalidOperationException($"no local application data folder is known for this user; give --data-dir DIR or set {EnvironmentVariable}");
        return Path.Combine(appData, FolderName);
    }
}
