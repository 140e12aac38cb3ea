using Skyhook.Desktop.Audio;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Game;

namespace Skyhook.Desktop;

/// <summary>
/// The app's host for one run: the engine set up from the command line, the scene file it
/// plays, and where its sound goes. This form runs headless, stepping as fast as it goes with
/// nothing shown; <see cref="WindowSession"/> is the same host with a window, overriding only
/// the loop's phases.
/// </summary>
public class GameSession : GameHost
{
    private DesktopAudio? audio;

    public GameSession(string dataDirectory, string? scenePath, int? seed, int screenWidth, int screenHeight, IReadOnlyDictionary<string, string>? config = null)
        : base(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            // Without --seed the engine's own default keeps runs repeatable.
            Seed = seed ?? new RuntimeOptions().Seed,
            Config = config ?? new Dictionary<string, string>(),
        })
    {
        ScenePath = scenePath;
    }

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

    /// <summary>The WAV file the run's sound mix also goes to (--audio-out); null for none.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>The window tells the engine its drawing surface each frame, since the player may resize it.</summary>
    public void SetScreenSize(int width, int height)
    {
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
    }

    /// <summary>False while a pilot or a replay plays: the window's mouse must not join in.</summary>
    public bool TakesWindowInput { get; set; } = true;

    /// <summary>F5 in the window: reload the current level's files and restart it.</summary>
    public Action? ReloadLevel { get; set; }

    /// <summary>A line the window shows over the game (the last live-reload error); null shows nothing.</summary>
    public string? Notice { get; set; }

    /// <summary>Where the run's sound goes while it runs; null outside <see cref="GameHost.Run"/>.</summary>
    protected DesktopAudio? Sound => audio;

    /// <summary>Whether the run's sound goes to the sound device as well; never headless.</summary>
    protected virtual bool PlaysOnSoundDevice => false;

    protected override void Open(int? frameLimit)
    {
        if (frameLimit is null && Finished is null && !EndsByPlayer)
            throw new InvalidOperationException("headless runs need a frame count or a play that ends by itself");
        audio = DesktopAudio.Open(AudioOutPath, Runtime, PlaysOnSoundDevice);
    }

    /// <summary>True when a player can end the run (by closing its window), so it needs no frame count.</summary>
    protected virtual bool EndsByPlayer => false;

    protected override void Close()
    {
        audio?.Dispose();
        audio = null;
    }
}
