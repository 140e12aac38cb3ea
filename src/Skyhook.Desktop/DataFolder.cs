namespace Skyhook.Desktop;

/// <summary>The engine's data-folder rule, fed from the process environment (a seam for tests).</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = Skyhook.Engine.DataFolder.EnvironmentVariable;

    /// <summary>The option, else the environment, else the user's local app data + "skyhook"; the folder is created.</summary>
    public static string Resolve(string? option, Func<string, string?> environment) =>
        Skyhook.Engine.DataFolder.Resolve(option, environment(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));
}
