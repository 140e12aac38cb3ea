namespace Skyhook.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>Where the settings file lives; null keeps settings in memory only (tests that do not care).</summary>
    public string? DataDirectory { get; init; }

    public string SettingsFileName { get; init; } = "settings.json";

    /// <summary>Seed of the one random source; same seed and same input give the same frames.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Build settings that are not content (service tokens and the like), read from a config file or the environment by the host.</summary>
    public IReadOnlyDictionary<string, string> Config { get; init; } = new Dictionary<string, string>();

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 1170;
}
