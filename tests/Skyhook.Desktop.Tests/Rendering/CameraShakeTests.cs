/*
 * Tests the camera shake that haptic pulses set off, and the player settings that allow it. A
 * pulse starts a shake, and each Advance moves it on by one frame and returns the view's offset.
 * Most tests compare the largest offset over a run of frames, so they depend on relative strength
 * and not on the shape of the shake.
 */
using System.Numerics;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Services;
using Skyhook.Game.Services;

namespace Skyhook.Desktop.Tests.Rendering;

public class CameraShakeTests
{
    /// <summary>The largest offset a shake reaches, drawn at 60 frames a second until it ends.</summary>
    private static float Peak(CameraShake shake, bool shown = true)
    {
        var peak = 0f;
        // 120 frames are two seconds, and the shake is used up by them: a second call on the same
        // object measures only what is left.
        for (var i = 0; i < 120; i++) peak = Math.Max(peak, shake.Advance(1 / 60f, shown).Length());
        return peak;
    }

    [Fact]
    public void Light_medium_heavy_and_the_vibration_shake_ever_harder_and_each_shake_dies_down_to_nothing()
    {
        // Listed from weakest to strongest; the checks below rely on this order.
        var kinds = new[] { HapticKind.Light, HapticKind.Medium, HapticKind.Heavy, HapticKind.Vibrate };
        var peaks = kinds.Select(kind =>
        {
            var shake = new CameraShake();
            shake.Pulse(kind);
            var peak = Peak(shake);
            Assert.False(shake.IsShaking);
            Assert.Equal(Vector2.Zero, shake.Advance(1 / 60f, shown: true));
            return peak;
        }).ToArray();

        Assert.All(peaks, p => Assert.True(p > 0.01f, $"a pulse barely moved the view: {p}"));
        Assert.Equal(peaks.OrderBy(p => p), peaks);
        // The sorted comparison above lets equal peaks through; this one demands a strict rise.
        Assert.True(peaks[0] < peaks[1] && peaks[1] < peaks[2] && peaks[2] < peaks[3], string.Join(", ", peaks));
    }

    [Fact]
    public void A_weaker_pulse_does_not_cut_a_stronger_shake_short_but_a_stronger_one_takes_over()
    {
        var heavy = new CameraShake();
        heavy.Pulse(HapticKind.Heavy);
        heavy.Advance(1 / 60f, true);
        heavy.Pulse(HapticKind.Light);
        var stillHeavy = Peak(heavy);

        var light = new CameraShake();
        light.Pulse(HapticKind.Light);
        light.Advance(1 / 60f, true);
        light.Pulse(HapticKind.Vibrate);

        // A peak above the light strength, measured after the light pulse, shows that the heavy
        // shake went on.
        Assert.True(stillHeavy > CameraShake.Strength(HapticKind.Light), $"{stillHeavy}");
        Assert.True(Peak(light) > CameraShake.Strength(HapticKind.Heavy));
    }

    [Fact]
    public void Switched_off_the_view_stays_still_and_a_shake_under_way_is_dropped()
    {
        var shake = new CameraShake();
        shake.Pulse(HapticKind.Vibrate);
        Assert.Equal(0f, Peak(shake, shown: false));
        Assert.Equal(0f, Peak(shake, shown: true));
    }

    /// <summary>
    /// The first number is the camera shake setting, the second reduce motion. A missing or
    /// negative entry leaves its key unset, so { -1, 1 } stores reduce motion alone.
    /// </summary>
    [Theory]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 0, -1 }, false)]     // camera shake off
    [InlineData(new[] { -1, 1 }, false)]     // reduce motion on
    [InlineData(new[] { 1, 0 }, true)]
    [InlineData(new[] { 9, 0 }, true)]       // a hand-edited value reads as the default (on)
    public void Shakes_are_shown_per_the_players_switches(int[] stored, bool shown)
    {
        var settings = new SettingsStore(null);
        if (stored.Length > 0 && stored[0] >= 0) settings.SetInt(PlayerOptions.CameraShakeKey, stored[0]);
        if (stored.Length > 1 && stored[1] >= 0) settings.SetInt(PlayerOptions.ReduceMotionKey, stored[1]);
        Assert.Equal(shown, PlayerOptions.ShakesShown(settings));
    }
}
