using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// One line of the Options panel: a button that steps its option to the next value (Left and
/// Right step either way) and says the value in words, so the choice never rests on a colour.
/// </summary>
[Requires(typeof(Button))]
public class OptionRow : Component, IValueStepper
{
    /// <summary>The option's key in the settings store (see <see cref="PlayerOptions"/>).</summary>
    public string option = "";

    [NonSerialized] private TextLabel label = null!;

    protected override void Awake()
    {
        // Awake may run while the panel is still hidden.
        label = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        GetComponent<Button>()!.onClick.AddListener(() => Step(1));
    }

    protected override void OnEnable() => Refresh();

    public void Step(int direction)
    {
        PlayerOptions.Step(Runtime.Current.Settings, option, direction);
        Refresh();
    }

    /// <summary>Shows the value as it is now (a key, M, may have changed it while the panel was up).</summary>
    public void Refresh()
    {
        if (label.IsAlive()) label.Text = Describe(option, PlayerOptions.Value(Runtime.Current.Settings, option));
    }

    public static string Describe(string key, int value) => key switch
    {
        PlayerOptions.MusicVolumeKey => $"MUSIC: {value}%",
        PlayerOptions.EffectsVolumeKey => $"EFFECTS: {value}%",
        PlayerOptions.SoundMutedKey => value == 1 ? "SOUND: OFF" : "SOUND: ON",
        PlayerOptions.CameraShakeKey => value == 1 ? "CAMERA SHAKE: ON" : "CAMERA SHAKE: OFF",
        PlayerOptions.ReduceMotionKey => value == 1 ? "REDUCE MOTION: ON" : "REDUCE MOTION: OFF",
        PlayerOptions.GameSpeedKey => $"GAME SPEED: {value}%",
        PlayerOptions.SteeringKey => $"STEERING: {value}%",
        PlayerOptions.TextSizeKey => $"TEXT SIZE: {value}%",
        PlayerOptions.MagnetModeKey => (MagnetMode)value == MagnetMode.Toggle ? "MAGNET: TAP ON, TAP OFF" : "MAGNET: HOLD",
        PlayerOptions.AfterLastLevelKey => (AfterLastLevel)value == AfterLastLevel.NewLevels ? "AFTER LEVEL 12: NEW LEVELS" : "AFTER LEVEL 12: REPEAT THE LEVELS",
        _ => $"{key}: {value}",
    };
}
