using Skyhook.Engine;
using Skyhook.Game;

namespace Skyhook.Desktop;

/// <summary>
/// Owns the engine for one run of the app. The window and the headless loop both go through
/// <see cref="Step"/>, so what a frame does is decided in one place.
/// </summary>
public sealed class GameSession : IDisposable
{
    public GameSession(string dataDirectory, string? scenePath, int? seed, int screenWidth, int screenHeight, IReadOnlyDictionary<string, string>? config = null)
    {
        ScenePath = scenePath;
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            // Without --seed the engine's own default keeps runs repeatable.
            Seed = seed ?? new RuntimeOptions().Seed,
            Config = config ?? new Dictionary<string, string>(),
        });
    }

    public Runtime Runtime { get; }

    /// <summary>The content the scene came from; null when no scene file was given.</summary>
    public ContentLibrary? Content { get; private set; }

    /// <summary>
    /// Loads the scene file. A file that does not fit throws <see cref="ContentException"/>,
    /// whose message names the file, the object and the field.
    /// </summary>
    public void LoadScene()
    {
        if (ScenePath is null) return;
        Content = GameContent.Open(ContentRoot.Of(ScenePath));
        PrepareContent?.Invoke(Content);
        if (Runtime.Options.DataDirectory is { } data)
            new GamePort(Runtime).OfferNewLevels(Content.RootDirectory, Path.Combine(data, GeneratedFolderName));
        Runtime.BuildScenes.Clear();
        Runtime.LoadScene(Content.SceneSource(ScenePath));
    }

    /// <summary>The data folder's subfolder that generated levels are written to and played from.</summary>
    public const string GeneratedFolderName = "generated";

    /// <summary>Runs on the content library before the scene loads from it: a generated level list is mounted here.</summary>
    public Action<ContentLibrary>? PrepareContent { get; set; }

    /// <summary>The content folder a scene file lies in.</summary>
    internal static string ContentRootOf(string scenePath) => ContentRoot.Of(scenePath);

    /// <summary>Full path of the scene file, or null when there is none to load.</summary>
    public string? ScenePath { get; }

    /// <summary>Frames stepped so far.</summary>
    public int Frame => Runtime.Clock.FrameCount;

    /// <summary>The window tells the engine its drawing surface each frame, since the player may resize it.</summary>
    public void SetScreenSize(int width, int height)
    {
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
    }

    /// <summary>One fixed frame of 1/60 s.</summary>
    public void Step()
    {
        BeforeStep?.Invoke();
        Runtime.Step();
        AfterStep?.Invoke();
    }

    /// <summary>Runs before each frame: a pilot or a replay queues its input here.</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Runs after each frame: watchers of the play look at the result here.</summary>
    public Action? AfterStep { get; set; }

    /// <summary>True once the play ends by itself (the pilot is done, the replay ran out).</summary>
    public Func<bool>? Finished { get; set; }

    public bool IsFinished => Finished?.Invoke() == true;

    /// <summary>False while a pilot or a replay plays: the window's mouse must not join in.</summary>
    public bool TakesWindowInput { get; set; } = true;

    /// <summary>F5 in the window: reload the current level's files and restart it.</summary>
    public Action? ReloadLevel { get; set; }

    /// <summary>A line the window shows over the game (the last live-reload error); null shows nothing.</summary>
    public string? Notice { get; set; }

    public void Dispose() => Runtime.Dispose();
}
