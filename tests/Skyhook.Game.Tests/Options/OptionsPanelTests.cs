/*
 * Opens the real game scene, taps through the Options and key binding panels, and checks the
 * labels, the stored settings and the pause state. A restart is played by disposing one scene and
 * opening another on the same folder, so what the second shows has come from disk. Two tests skip
 * the scene and ask PlayerOptions directly about stored values that are not on an option's list.
 * The log capture shows whether a warning was raised.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Services;

namespace Skyhook.Game.Tests.Options;

/// <summary>The Options panel of the real game scene, clicked as a player would, and what it keeps across a restart.</summary>
public sealed class OptionsPanelTests : IDisposable
{
    /// <summary>
    /// One folder for each test, shared by the scenes that the test opens one after another.
    /// </summary>
    private readonly TempFolder dataDir = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
    }

    private const string Panel = "Canvas/Options";

    /// <summary>
    /// The switch binds tighter than the plus signs, so it picks the row's name and the panel's
    /// path goes in front. An option without an entry here throws, so a new one in
    /// PlayerOptions.All also needs a line in this table.
    /// </summary>
    private static string Row(string key) => Panel + "/" + key switch
    {
        PlayerOptions.MusicVolumeKey => "Music Option",
        PlayerOptions.EffectsVolumeKey => "Effects Option",
        PlayerOptions.SoundMutedKey => "Sound Option",
        PlayerOptions.CameraShakeKey => "Shake Option",
        PlayerOptions.ReduceMotionKey => "Motion Option",
        PlayerOptions.GameSpeedKey => "Speed Option",
        PlayerOptions.SteeringKey => "Steering Option",
        PlayerOptions.TextSizeKey => "Text Size Option",
        PlayerOptions.MagnetModeKey => "Magnet Option",
        PlayerOptions.AfterLastLevelKey => "After Last Level Option",
        _ => throw new ArgumentException(key),
    };

    [Fact]
    public void Opened_from_the_start_screen_it_holds_the_game_still_and_Back_lets_it_go_on()
    {
        using var game = new OptionsScene(dataDir.Path);
        game.Tap("Canvas/Gameplay/Start Button/Options Button");
        Assert.True(game.Find(Panel).ActiveSelf);
        Assert.True(game.Runtime.IsPaused);
        // The game is paused, but the Options panel was opened from the start screen, so the pause
        // panel must not appear behind it.
        Assert.False(game.Find("Canvas/Pause").ActiveSelf);
        Assert.Equal(ActionState.TakeOff, AircraftController.Instance.actionState); // the options button is no start button

        game.Tap(Panel + "/Back Button");
        Assert.False(game.Find(Panel).ActiveSelf);
        Assert.False(game.Runtime.IsPaused);
    }

    [Fact]
    public void Opened_from_the_pause_panel_Back_returns_to_the_pause_panel_and_resume_closes_both()
    {
        using var game = new OptionsScene(dataDir.Path);
        PauseMenu.Instance.Pause();
        game.Tap("Canvas/Pause/Options Button");
        Assert.True(game.Find(Panel).ActiveSelf);
        game.Tap(Panel + "/Back Button");
        // Here Back goes one level up and the game stays paused, while from the start screen the
        // same button lets it go on.
        Assert.True(game.Runtime.IsPaused);
        Assert.True(game.Find("Canvas/Pause").ActiveSelf);

        game.Tap("Canvas/Pause/Options Button");
        // Resume has to close the Options panel as well, or it would stay open over a running
        // game.
        PauseMenu.Instance.Resume(); // the pause key, pressed on the Options panel
        Assert.False(game.Find(Panel).ActiveSelf);
        Assert.False(game.Runtime.IsPaused);
    }

    /// <summary>For each option: a click from its default and what the row then says.</summary>
    public static TheoryData<string, int, string> OneClick => new()
    {
        { PlayerOptions.MusicVolumeKey, 0, "MUSIC: 0%" },
        { PlayerOptions.EffectsVolumeKey, 0, "EFFECTS: 0%" },
        { PlayerOptions.SoundMutedKey, 1, "SOUND: OFF" },
        { PlayerOptions.CameraShakeKey, 0, "CAMERA SHAKE: OFF" },
        { PlayerOptions.ReduceMotionKey, 1, "REDUCE MOTION: ON" },
        { PlayerOptions.GameSpeedKey, 75, "GAME SPEED: 75%" },
        { PlayerOptions.SteeringKey, 125, "STEERING: 125%" },
        { PlayerOptions.TextSizeKey, 110, "TEXT SIZE: 110%" },
        { PlayerOptions.MagnetModeKey, 1, "MAGNET: TAP ON, TAP OFF" },
        { PlayerOptions.AfterLastLevelKey, 1, "AFTER LEVEL 12: NEW LEVELS" },
    };

    [Theory]
    [MemberData(nameof(OneClick))]
    public void A_click_steps_the_option_and_the_choice_survives_a_restart(string key, int after, string said)
    {
        using (var game = new OptionsScene(dataDir.Path))
        {
            game.Tap("Canvas/Gameplay/Start Button/Options Button");
            // One tap moves to the next value on the list, and after the last comes the first: the
            // volumes go to 0, game speed to 75.
            game.Tap(Row(key));
            Assert.Equal(said, game.Label(Row(key)));
            Assert.Equal(after, game.Settings.GetInt(key));
        }
        // The first scene is disposed by now, so its settings are no longer in use when this one
        // opens the folder.
        using (var again = new OptionsScene(dataDir.Path))
        {
            // Read before the panel is opened, so the stored choice counts from the start and not
            // from the first look at the panel.
            Assert.Equal(after, PlayerOptions.Value(again.Settings, key));
            again.Tap("Canvas/Gameplay/Start Button/Options Button");
            Assert.Equal(said, again.Label(Row(key)));
        }
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Every_option_on_the_panel_goes_round_its_values_and_back_to_its_default()
    {
        using var game = new OptionsScene(dataDir.Path);
        game.Tap("Canvas/Gameplay/Start Button/Options Button");
        foreach (var option in PlayerOptions.All)
        {
            var said = new HashSet<string>();
            for (var i = 0; i < option.Values.Length; i++)
            {
                // The label is read before the tap, so the first one noted is the default's. With
                // three values the loop notes three labels, and the third tap leads back to the
                // default.
                said.Add(game.Label(Row(option.Key)));
                game.Tap(Row(option.Key));
            }
            Assert.Equal(option.Default, PlayerOptions.Value(game.Settings, option.Key));
            // The set drops duplicates, so two values with the same label would make it smaller
            // than the list.
            Assert.Equal(option.Values.Length, said.Count); // every value says itself differently
        }
    }

    [Theory]
    [InlineData(PlayerOptions.GameSpeedKey, 60, 100)]
    [InlineData(PlayerOptions.GameSpeedKey, 0, 100)]
    [InlineData(PlayerOptions.SteeringKey, 1000, 100)]
    [InlineData(PlayerOptions.TextSizeKey, 200, 100)]
    [InlineData(PlayerOptions.TextSizeKey, 99, 100)]
    [InlineData(PlayerOptions.MagnetModeKey, 7, 0)]
    [InlineData(PlayerOptions.CameraShakeKey, 5, 1)]
    public void A_stored_value_off_the_list_acts_as_the_default_with_one_warning(string key, int stored, int used)
    {
        var settings = new SettingsStore(null);
        settings.SetInt(key, stored);
        // Reads three times, as game code asking each frame would, to show that the warning is not
        // repeated. Camera shake is read as a bool, so its default of on is turned into 1 to
        // compare.
        for (var frame = 0; frame < 3; frame++) Assert.Equal(used, key == PlayerOptions.CameraShakeKey
            ? (PlayerOptions.Read(settings, key, true) ? 1 : 0)
            : PlayerOptions.Value(settings, key));
        Assert.Single(log.Problems);
        Assert.Contains(key, log.Problems.Single());
        Assert.Equal(stored, settings.GetInt(key)); // left for the player's next choice to replace
    }

    [Fact]
    public void A_volume_set_by_hand_between_the_steps_is_kept_and_a_click_goes_on_from_it()
    {
        var settings = new SettingsStore(null);
        settings.SetInt(PlayerOptions.MusicVolumeKey, 55);
        // Volumes differ from the options in the test above: a value between two steps is used as
        // it is, without a warning.
        Assert.Equal(55, PlayerOptions.Value(settings, PlayerOptions.MusicVolumeKey));
        Assert.Equal(55, new Skyhook.Engine.Audio.SoundSettings(settings).MusicVolume); // and the mix plays it so
        // The step goes to the next value on the list and does not add a fixed amount: up from 55
        // is 60, down is 50.
        Assert.Equal(60, PlayerOptions.Step(settings, PlayerOptions.MusicVolumeKey, 1));
        // Set back to 55, so that the step down starts from the same value as the step up.
        settings.SetInt(PlayerOptions.MusicVolumeKey, 55);
        Assert.Equal(50, PlayerOptions.Step(settings, PlayerOptions.MusicVolumeKey, -1));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_key_bound_on_the_panel_shows_there_and_survives_a_restart()
    {
        using (var game = new OptionsScene(dataDir.Path))
        {
            game.Tap("Canvas/Gameplay/Start Button/Options Button");
            game.Tap(Panel + "/Keys Button");
            const string row = "Canvas/Key Bindings/Magnet Key";
            game.Tap(row);
            Assert.Equal("MAGNET: PRESS A KEY", game.Label(row));
            var keys = KeyBindings.Of(game.Runtime);
            // S already belongs to another control, so it is refused with a message. The row goes
            // on waiting, which is why J is taken without a second tap.
            keys.Offer(KeyCode.S); // what the window does with the next key
            Assert.StartsWith("S IS ALREADY NOSE DOWN", game.Find("Canvas/Key Bindings/Message").GetComponent<TextLabel>()!.Text);
            keys.Offer(KeyCode.J);
            Assert.Equal("MAGNET: J", game.Label(row));
        }
        // The list must hold J alone: the new key replaces the magnet's earlier keys and is not
        // added to them.
        using (var again = new OptionsScene(dataDir.Path))
            Assert.Equal(new[] { KeyCode.J }, KeyBindings.Of(again.Runtime).KeysOf(ControlAction.Magnet));
    }
}
