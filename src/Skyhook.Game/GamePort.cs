using System.Globalization;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Generation;
using Skyhook.Game.Services;

namespace Skyhook.Game;

/// <summary>
/// The one door through which a host outside the game (the desktop window, its keys, a level
/// maker's tools) works the game: pause and resume, the frame-rate readout, the sound switch,
/// the button the screen offers, and reading the level files again. Behind it the game uses its
/// own panels and managers, so a host never needs to know which ones a scene holds.
/// </summary>
public sealed class GamePort
{
    /// <summary>The offered button's press and release; clear of the mouse, touches and the keyboard finger.</summary>
    public const int SubmitPointerId = 91;

    private readonly Runtime runtime;

    public GamePort(Runtime runtime) => this.runtime = runtime;

    public bool IsPaused => runtime.IsPaused;

    private AircraftController? aircraft;
    private Scene? aircraftScene;

    /// <summary>
    /// Where the passengers aboard would come down if let go now, for the aim marker; null when
    /// the scene has no aircraft. The aircraft is looked for once a scene.
    /// </summary>
    public DropPrediction? Aim
    {
        get
        {
            if (!ReferenceEquals(aircraftScene, runtime.Scene) || !aircraft.IsAlive())
            {
                aircraftScene = runtime.Scene;
                aircraft = runtime.Scene.FindFirst<AircraftController>(includeInactive: false);
            }
            return aircraft.IsAlive() ? aircraft.Aim : null;
        }
    }

    /// <summary>
    /// True while the game, resumed in flight, waits frozen for the player to hold the touch
    /// surface again: a press then flies on, so a host lets its keyboard finger press.
    /// </summary>
    public bool WaitsForHold
    {
        get
        {
            using var scope = runtime.Enter();
            return FindPauseMenu() is { WaitsForHold: true };
        }
    }

    /// <summary>The score total, when the scene keeps one.</summary>
    public int? Score
    {
        get
        {
            using var scope = runtime.Enter();
            return SceneObject.FindObjectOfType<ScoreManager>()?.Score;
        }
    }

    /// <summary>Whether the drawn view may shake for haptic pulses: the player wants shakes and has not asked for less motion.</summary>
    public bool ShakesShown => PlayerOptions.ShakesShown(runtime.Settings);

    /// <summary>The player's game speed, as a share of real time (1, 0.75 or 0.5): the host runs that many fewer fixed steps a second.</summary>
    public double GameSpeed => PlayerOptions.GameSpeed(runtime.Settings);

    /// <summary>The player's text size, as a share of the size the labels were made at.</summary>
    public float TextScale => PlayerOptions.TextScale(runtime.Settings);

    /// <summary>The player's steering sensitivity, as a share of the usual pitch for a drag or a pitch key.</summary>
    public float Steering => PlayerOptions.Steering(runtime.Settings);

    /// <summary>The player's key bindings, and the binding the Options panel may be waiting to be given a key for.</summary>
    public KeyBindings Keys => KeyBindings.Of(runtime);

    /// <summary>Through the game's pause panel when the scene has one, so the panel shows; else the bare runtime.</summary>
    public void Pause()
    {
        using var scope = runtime.Enter();
        if (runtime.IsPaused && !WaitsForHold) return;
        if (FindPauseMenu() is { } menu) menu.Pause();
        else runtime.Pause();
    }

    public void Resume()
    {
        using var scope = runtime.Enter();
        if (FindPauseMenu() is { } menu) menu.Resume();
        else runtime.Resume();
    }

    /// <summary>Shows or hides every frame-rate readout of the scene.</summary>
    public void ToggleReadout()
    {
        using var scope = runtime.Enter();
        FpsCounter.ToggleAll();
    }

    /// <summary>Sound off or on, kept in the settings; a pause panel on screen shows the new state at once. True when the sound is now off.</summary>
    public bool ToggleSound()
    {
        using var scope = runtime.Enter();
        var muted = runtime.Audio.Settings.ToggleMuted();
        Log.Info(muted ? "Sound off" : "Sound on");
        FindPauseMenu()?.RefreshLabels();
        return muted;
    }

    /// <summary>
    /// Presses and releases the button the screen offers now (the focused one: start, next,
    /// retry, resume unless the player moved the focus) where a pointer would, so a hidden or
    /// covered button is not pressed; false when none is offered.
    /// </summary>
    public bool PressOfferedButton()
    {
        using var scope = runtime.Enter();
        if (runtime.Focus.PressPoint() is not { } at) return false;
        runtime.Input.Press(at, SubmitPointerId);
        runtime.Input.Release(at, SubmitPointerId);
        return true;
    }

    /// <summary>
    /// Reads the level list and its level files in <paramref name="contentRoot"/> afresh and
    /// restarts the current level from them. A file with an error changes nothing: the last good
    /// version stays, the error is logged, and its message is returned; null when all went well.
    /// </summary>
    public string? ReloadLevels(string contentRoot)
    {
        using var scope = runtime.Enter();
        var levels = SceneObject.FindObjectOfType<LevelManager>();
        if (levels is null || levels.dataObject is null) return null;
        var errors = new MemoryLogSink();
        var capture = Log.Capture(errors, LogLevel.Error);
        DataObject fresh;
        try
        {
            fresh = GameContent.Open(contentRoot).GetAsset<DataObject>(LevelListId);
        }
        catch (ContentException e)
        {
            Log.Error($"Live reload kept the last good levels: {e.Message}");
            return e.Message;
        }
        finally
        {
            capture.Dispose();
        }
        var problem = errors.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).FirstOrDefault();
        if (problem is not null || fresh.levels.Count != levels.dataObject.levels.Count)
        {
            var message = problem ?? $"the level list now holds {fresh.levels.Count} levels instead of {levels.dataObject.levels.Count}; restart to play the new list";
            Log.Error($"Live reload kept the last good levels: {message}");
            return message;
        }
        for (var i = 0; i < fresh.levels.Count; i++)
        {
            levels.dataObject.levels[i].levelTemplate = fresh.levels[i].levelTemplate;
            levels.dataObject.levels[i].planeCapacity = fresh.levels[i].planeCapacity;
            levels.dataObject.levels[i].humanMaterials = fresh.levels[i].humanMaterials;
        }
        Log.Info("Live reload: level files read again; restarting the level.");
        levels.ResetLevel();
        return null;
    }

    /// <summary>The content id of the list of levels the game plays.</summary>
    public const string LevelListId = "levels/level-list";

    /// <summary>How many levels the list in <paramref name="contentRoot"/> (or the generated list in <paramref name="levelsFolder"/>) holds that load.</summary>
    public static int CountLevels(string contentRoot, string? levelsFolder = null)
    {
        var library = GameContent.Open(contentRoot);
        return levelsFolder is null ? library.GetAsset<DataObject>(LevelListId).levels.Count : GeneratedLevelFiles.UseList(library, levelsFolder).levels.Count;
    }

    /// <summary>Before the scene loads from <paramref name="library"/>: it plays the generated level list in <paramref name="levelsFolder"/> (a folder or its list file).</summary>
    public static void UseLevels(ContentLibrary library, string levelsFolder) => GeneratedLevelFiles.UseList(library, levelsFolder);

    /// <summary>
    /// Before the scene loads: levels after the hand-made list, for a player who chose new
    /// levels, are generated into <paramref name="folder"/> and proven there.
    /// </summary>
    public void OfferNewLevels(string contentRoot, string folder) => EndlessLevels.Install(runtime, contentRoot, folder);

    /// <summary>Before the scene loads: the game opens on the level of this list position (0-based).</summary>
    public void StartAtLevel(int levelIndex) => runtime.Settings.SetInt(LevelManager.LevelKey, levelIndex);

    /// <summary>
    /// Once the scene has loaded, before its first frame: the game plays from this list position
    /// (0-based) instead of the saved one. The saved progress is not moved by it; a win there
    /// raises it only as far as that win leads.
    /// </summary>
    public void PlayFromLevel(int levelIndex)
    {
        if (runtime.Scene.FindFirst<LevelManager>(includeInactive: false) is { } levels) levels.startLevelIndex = levelIndex;
    }

    /// <summary>Whether the scene runs the game's levels: a level manager with a level list, and the aircraft that flies them.</summary>
    public bool HasLevelCycle =>
        runtime.Scene.FindFirst<LevelManager>(includeInactive: false) is { dataObject: not null }
        && runtime.Scene.FindFirst<AircraftController>(includeInactive: false) is not null;

    /// <summary>
    /// Once the scene has loaded: why its level cycle cannot start (no level list, nothing in it
    /// that loads, a manager it needs missing); null when it can, and for a scene without a level
    /// cycle, or a preview whose level manager only lends its own record's looks, which simply run.
    /// </summary>
    public string? UnplayableReason()
    {
        var scene = runtime.Scene;
        var levels = scene.FindFirst<LevelManager>(includeInactive: false);
        if (levels is null || levels.IsPreview) return null;
        if (levels.dataObject is null)
            return $"the level manager on '{levels.SceneObject.Name}' has no level list (dataObject) and no level of its own (currentLevel); there is nothing to play.";
        if (levels.dataObject.levels.Count == 0)
            return string.Create(CultureInfo.InvariantCulture, $"no level of the list '{levels.dataObject.Id}' can be loaded; the errors above say why.");
        var missing = new[]
        {
            scene.FindFirst<AircraftController>(includeInactive: false) is null ? nameof(AircraftController) : null,
            scene.FindFirst<UIManager>(includeInactive: false) is null ? nameof(UIManager) : null,
            scene.FindFirst<InputManager>(includeInactive: false) is null ? nameof(InputManager) : null,
            scene.FindFirst<AnalyticsManager>(includeInactive: false) is null ? nameof(AnalyticsManager) : null,
        }.OfType<string>().ToList();
        return missing.Count == 0 ? null
            : $"the level manager has levels to play but the scene has no active {string.Join(", ", missing)}; a level cannot start without them.";
    }

    // A host asks this every paused frame: the menu's own cached lookup, not a walk of the scene.
    // Callers have entered the runtime, which the lookup answers for.
    private static PauseMenu? FindPauseMenu() => PauseMenu.Find();
}
