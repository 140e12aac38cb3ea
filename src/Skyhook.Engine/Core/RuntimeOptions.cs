namespace Skyhook.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Where the settings file lives; null keeps settings in memory only (tests that do not care).</summary>
    public string? DataDirectory { get; init; }

    public string SettingsFileName { get; init; } = "settings.json";

    /// <summary>Seed of the one random source; same seed and same input give the same frames.</summary>
    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 1170;
}
