/*
 * Checks which keys drive which action, how a player rebinds them, and how a damaged or clashing
 * stored table is read. A rebinding runs from BeginCapture to Offer, which takes the key, refuses
 * it and keeps listening, or gives up on Esc. Tests of stored tables write raw values into a store
 * before building KeyBindings on it, since the table is read then. Warnings are caught by the log,
 * so a test can demand exactly one or none.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Game.Services;
using Skyhook.Testing;

namespace Skyhook.Game.Tests.Services;

public sealed class KeyBindingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    private string SettingsPath => Path.Combine(folder.Path, "settings.json");

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Each call opens a new store on the same file, so a second one knows only what the first has
    /// written out.
    /// </summary>
    private SettingsStore Store() => new(SettingsPath);

    [Fact]
    public void The_defaults_bind_every_action_and_no_menu_key()
    {
        var keys = new KeyBindings(Store());
        foreach (var action in Enum.GetValues<ControlAction>())
            Assert.NotEmpty(keys.KeysOf(action));
        foreach (var menuKey in KeyBindings.MenuKeys)
            Assert.Null(keys.ActionOf(menuKey));
        Assert.Equal("UP / W", keys.KeyNames(ControlAction.PitchUp));
        Assert.Equal(ControlAction.Magnet, keys.ActionOf(KeyCode.Space));
    }

    [Fact]
    public void A_new_key_replaces_the_action_s_keys_and_survives_a_restart()
    {
        var settings = Store();
        var keys = new KeyBindings(settings);
        keys.BeginCapture(ControlAction.PitchUp);
        Assert.True(keys.Offer(KeyCode.I));
        Assert.Null(keys.Capturing);
        Assert.Equal(new[] { KeyCode.I }, keys.KeysOf(ControlAction.PitchUp));
        Assert.Null(keys.ActionOf(KeyCode.Up));
        // The restart below reads the file, so the new binding has to be on disk before it.
        settings.Flush();

        var again = new KeyBindings(Store());
        Assert.Equal(new[] { KeyCode.I }, again.KeysOf(ControlAction.PitchUp));
        Assert.Equal(new[] { KeyCode.Down, KeyCode.S }, again.KeysOf(ControlAction.PitchDown));
        Assert.Empty(log.Problems);
    }

    [Theory]
    [InlineData(KeyCode.S, "S IS ALREADY NOSE DOWN")]        // another action's key
    [InlineData(KeyCode.Enter, "ENTER IS KEPT FOR THE MENUS")] // a menu key
    [InlineData(KeyCode.Tab, "TAB IS KEPT FOR THE MENUS")]
    public void A_key_that_is_taken_is_refused_with_a_message_and_the_capture_goes_on(KeyCode key, string said)
    {
        var keys = new KeyBindings(Store());
        var changes = 0;
        keys.Changed += () => changes++;
        keys.BeginCapture(ControlAction.Magnet);
        Assert.False(keys.Offer(key));
        Assert.StartsWith(said, keys.Message);
        Assert.Equal(ControlAction.Magnet, keys.Capturing);
        Assert.Equal(new[] { KeyCode.Space }, keys.KeysOf(ControlAction.Magnet));
        // The listener was added before the capture began, so the count covers both the start of
        // the capture and the refusal.
        Assert.Equal(2, changes);

        // Offer returns false for a refusal and for giving up alike; only Capturing, now null,
        // tells them apart.
        Assert.False(keys.Offer(KeyCode.Escape)); // Esc gives up and keeps what there was
        Assert.Null(keys.Capturing);
        Assert.Equal(new[] { KeyCode.Space }, keys.KeysOf(ControlAction.Magnet));
    }

    [Fact]
    public void Rebinding_an_action_to_its_own_key_is_allowed()
    {
        var keys = new KeyBindings(Store());
        keys.BeginCapture(ControlAction.PitchUp);
        // W is already bound, but to the action being captured, so it is no clash. Up goes, as the
        // new key stands alone.
        Assert.True(keys.Offer(KeyCode.W));
        Assert.Equal(new[] { KeyCode.W }, keys.KeysOf(ControlAction.PitchUp));
    }

    [Fact]
    public void Reset_brings_back_the_defaults_and_forgets_the_stored_keys()
    {
        var settings = Store();
        var keys = new KeyBindings(settings);
        keys.BeginCapture(ControlAction.Magnet);
        keys.Offer(KeyCode.X);
        keys.ResetToDefaults();
        Assert.Equal(new[] { KeyCode.Space }, keys.KeysOf(ControlAction.Magnet));
        Assert.Null(keys.ActionOf(KeyCode.X));
        // The entries must be gone, not overwritten with the default key codes.
        Assert.DoesNotContain(Enum.GetValues<ControlAction>(), a => settings.HasKey(KeyBindings.StoreKey(a, 1)));
    }

    [Fact]
    public void A_stored_table_binding_two_actions_to_one_key_keeps_the_first_and_warns()
    {
        var settings = Store();
        settings.SetInt("_KeyMagnet", (int)KeyCode.Q);
        settings.SetInt("_KeyPitchUp", (int)KeyCode.Q); // the same key again
        settings.SetInt("_KeyPitchUp2", (int)KeyCode.W);
        var keys = new KeyBindings(settings);
        Assert.Equal(ControlAction.Magnet, keys.ActionOf(KeyCode.Q));
        // Only the clashing entry is lost: the second key W stays, and the default Up is not
        // brought back to fill the gap.
        Assert.Equal(new[] { KeyCode.W }, keys.KeysOf(ControlAction.PitchUp));
        Assert.Single(log.Problems, m => m.Contains("_KeyPitchUp") && m.Contains("first binding is kept"));
        Assert.Single(log.Problems);
    }

    /// <summary>
    /// The first two are no key codes at all; Escape is a real one, but it cancels a capture and so
    /// cannot be bound from the file either.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(100_000)]
    [InlineData((int)KeyCode.Escape)]
    public void A_stored_value_that_is_no_bindable_key_gives_the_action_its_defaults_with_one_warning(int stored)
    {
        var settings = Store();
        settings.SetInt("_KeyMagnet", stored);
        // A good entry beside the bad one must still be honoured: the fallback to defaults is per
        // action, not for the whole table.
        settings.SetInt("_KeyPause", (int)KeyCode.O);
        var keys = new KeyBindings(settings);
        Assert.Equal(new[] { KeyCode.Space }, keys.KeysOf(ControlAction.Magnet));
        Assert.Equal(new[] { KeyCode.O }, keys.KeysOf(ControlAction.Pause));
        // Actions the file does not mention keep theirs.
        Assert.Equal(new[] { KeyCode.Up, KeyCode.W }, keys.KeysOf(ControlAction.PitchUp));
        Assert.Single(log.Problems);
        Assert.Contains("_KeyMagnet", log.Problems.Single());
    }

    /// <summary>
    /// Stored choices win over defaults: P goes to the magnet, and Pause, which has nothing stored,
    /// is left with an empty list that KeyNames shows as NONE.
    /// </summary>
    [Fact]
    public void An_action_whose_default_key_was_given_to_another_goes_without_rather_than_share_it()
    {
        var settings = Store();
        settings.SetInt("_KeyMagnet", (int)KeyCode.P); // the pause key's default
        var keys = new KeyBindings(settings);
        Assert.Equal(ControlAction.Magnet, keys.ActionOf(KeyCode.P));
        Assert.Empty(keys.KeysOf(ControlAction.Pause));
        Assert.Equal("NONE", keys.KeyNames(ControlAction.Pause));
    }
}
