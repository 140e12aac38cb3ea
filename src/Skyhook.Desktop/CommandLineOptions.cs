namespace Skyhook.Desktop;

/// <summary>What the player asked for on the command line, already checked.</summary>
public sealed record CommandLineOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1170;
    public const string DefaultScene = "content/scenes/game.scene.json";

    public string? DataDirectory { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when --size was given: it then wins over the size the window last had.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Quit cleanly after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }
    public string ScenePath { get; init; } = DefaultScene;

    /// <summary>True when --scene was given, so a missing file is the player's mistake rather than ours.</summary>
    public bool SceneGiven { get; init; }

    public int? Seed { get; init; }

    /// <summary>Level to start at, 1-based; null plays the saved one.</summary>
    public int? Level { get; init; }

    public bool Autoplay { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public bool CheckLevels { get; init; }
    public string? RecordReplaysFolder { get; init; }

    /// <summary>A folder of generated levels and their list, played or checked in place of the shipped list.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>How many levels --generate-levels makes; null makes none.</summary>
    public int? GenerateLevels { get; init; }

    public string? OutFolder { get; init; }

    /// <summary>The run ends by itself: the pilot finishes its levels, or the replay runs out.</summary>
    public bool EndsByItself => Autoplay || ReplayPath is not null;

    /// <summary>Where to write the sound mix as a WAV file as well; null writes none.</summary>
    public string? AudioOutPath { get; init; }
}
