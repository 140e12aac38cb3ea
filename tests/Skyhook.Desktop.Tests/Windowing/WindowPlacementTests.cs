/*
 * Checks where the window opens and when its place is remembered. The first class feeds stored
 * settings, command line options and screen areas to WindowPlacement.Plan and compares the whole
 * plan, along with the number of warnings logged. The second drives WindowStateKeeper with made-up
 * times and window areas, then looks at which keys reached the settings store. The two meet in the
 * WindowPlacement keys, which the keeper writes and the plan reads.
 */
using Skyhook.Desktop.Windowing;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Tests.Windowing;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Two screens side by side: the second starts at X 1920, where the first ends, and is narrower
    /// but taller.
    /// </summary>
    private static readonly ScreenArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1600)];
    private readonly LogCapture log = new(LogLevel.Warning);

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Builds a store holding just the given keys, so a case can leave out one half of a position
    /// or size.
    /// </summary>
    private static SettingsStore Stored(params (string Key, int Value)[] values)
    {
        var store = new SettingsStore(null);
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    /// <summary>
    /// xUnit makes a new instance, and so a new capture, for each case, which lets the count start
    /// from zero.
    /// </summary>
    private int Warnings => log.Entries.Count(e => e.Level >= LogLevel.Warning);

    // Centred on the first screen for the default size: a window taller than the screen keeps its top on it.
    private const int CentreX = (1920 - 540) / 2;

    /// <summary>
    /// Each row gives the stored values, the plan expected from them and the number of warnings.
    /// CentreX comes to 690. The default height of 1170 exceeds the screen's 1080, so centring
    /// would give a Y of -45, and 0 is expected instead.
    /// </summary>
    public static TheoryData<(string, int)[], WindowPlan, int> Cases => new()
    {
        // Nothing remembered: the command line's (default) size, centred.
        { [], new WindowPlan(540, 1170, CentreX, 0, false), 0 },
        // Remembered on the second screen, fullscreen.
        { [(WindowPlacement.XKey, 2000), (WindowPlacement.YKey, 100), (WindowPlacement.WidthKey, 600), (WindowPlacement.HeightKey, 1300), (WindowPlacement.FullscreenKey, 1)],
          new WindowPlan(600, 1300, 2000, 100, true), 0 },
        // Partly off a screen edge but still reachable.
        { [(WindowPlacement.XKey, -400), (WindowPlacement.YKey, 500)], new WindowPlan(540, 1170, -400, 500, false), 0 },
        // Off every screen (a monitor unplugged since): centred for the window's own size, one warning.
        { [(WindowPlacement.XKey, 5000), (WindowPlacement.YKey, 100)], new WindowPlan(540, 1170, CentreX, 0, false), 1 },
        { [(WindowPlacement.XKey, 100), (WindowPlacement.YKey, -90_000)], new WindowPlan(540, 1170, CentreX, 0, false), 1 },
        { [(WindowPlacement.XKey, 5000), (WindowPlacement.YKey, 100), (WindowPlacement.WidthKey, 800), (WindowPlacement.HeightKey, 600)],
          new WindowPlan(800, 600, (1920 - 800) / 2, (1080 - 600) / 2, false), 1 },
        // A remembered size with no position: centred for that size, not for the size the window was made at.
        { [(WindowPlacement.WidthKey, 1000), (WindowPlacement.HeightKey, 500)], new WindowPlan(1000, 500, 460, 290, false), 0 },
        // Half a position is no position.
        { [(WindowPlacement.XKey, 100)], new WindowPlan(540, 1170, CentreX, 0, false), 1 },
        // A size out of range, and a fullscreen flag that is neither 0 nor 1: defaults, one warning each.
        { [(WindowPlacement.WidthKey, 5), (WindowPlacement.HeightKey, 1300)], new WindowPlan(540, 1170, CentreX, 0, false), 1 },
        { [(WindowPlacement.WidthKey, 600), (WindowPlacement.HeightKey, 99_999)], new WindowPlan(540, 1170, CentreX, 0, false), 1 },
        { [(WindowPlacement.FullscreenKey, 7)], new WindowPlan(540, 1170, CentreX, 0, false), 1 },
    };

    [Fact]
    public void A_window_without_a_usable_position_is_centred_on_the_screen_it_opened_on_and_none_are_left_to_the_platform()
    {
        var stored = Stored((WindowPlacement.XKey, -9000), (WindowPlacement.YKey, 0), (WindowPlacement.WidthKey, 600), (WindowPlacement.HeightKey, 1300));
        // The second screen is 1280x1600 and starts at X 1920, so a 600x1300 window is centred at
        // 1920 + (1280 - 600) / 2 = 2260 and (1600 - 1300) / 2 = 150.
        Assert.Equal(new WindowPlan(600, 1300, 1920 + 340, 150, false), WindowPlacement.Plan(stored, new CommandLineOptions(), TwoScreens, screen: 1));
        Assert.Equal(new WindowPlan(540, 1170, null, null, false), WindowPlacement.Plan(Stored(), new CommandLineOptions(), []));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Remembered_values_are_used_when_they_make_sense_and_give_defaults_with_one_warning_when_not(
        (string, int)[] stored, WindowPlan expected, int warnings)
    {
        // No screen is named here, so the rows expect centring on the first one.
        var plan = WindowPlacement.Plan(Stored(stored), new CommandLineOptions(), TwoScreens);

        Assert.Equal(expected, plan);
        Assert.Equal(warnings, Warnings);
    }

    [Fact]
    public void Size_given_on_the_command_line_wins_over_the_remembered_one()
    {
        var stored = Stored((WindowPlacement.WidthKey, 600), (WindowPlacement.HeightKey, 1300));
        var options = CommandLine.Parse(["--size", "300x640"]).Options!;

        // "is var p" matches whatever Plan returns and only names it, so that the size can be
        // compared without the position.
        Assert.Equal((300, 640), (WindowPlacement.Plan(stored, options, TwoScreens) is var p ? (p.Width, p.Height) : default));
        Assert.Equal((600, 1300), (WindowPlacement.Plan(stored, new CommandLineOptions(), TwoScreens) is var q ? (q.Width, q.Height) : default));
    }
}

/// <summary>
/// Time is passed to Observe as a number of seconds, so settling is tested without waiting.
/// </summary>
public sealed class WindowStateKeeperTests
{
    /// <summary>
    /// The area the window had when the keeper was made. Changes are measured against it, so
    /// observing it again writes nothing.
    /// </summary>
    private static readonly ScreenArea Opened = new(100, 50, 540, 1170);

    [Fact]
    public void A_move_is_written_once_the_window_has_stayed_put_and_not_for_every_frame_of_the_drag()
    {
        var store = new SettingsStore(null);
        var keeper = new WindowStateKeeper(store, Opened);
        var t = 0.0;
        keeper.Observe(t, Opened, fullscreen: false, minimised: false);
        // Thirty frames of 1/60 s make a drag of half a second. Nothing may be written during it,
        // because each move starts the settling time again.
        for (var x = 110; x <= 400; x += 10)
        {
            keeper.Observe(t += 1 / 60.0, Opened with { X = x }, false, false);
            Assert.False(store.HasKey(WindowPlacement.XKey), "written while still moving");
        }
        keeper.Observe(t += 0.2, Opened with { X = 400 }, false, false);
        Assert.False(store.HasKey(WindowPlacement.XKey));
        // The window has now stood still for SettleSeconds plus the 0.2 s before, so all four
        // values are written, including those that did not change.
        keeper.Observe(t += WindowStateKeeper.SettleSeconds, Opened with { X = 400 }, false, false);

        Assert.Equal((400, 50, 540, 1170), (store.GetInt(WindowPlacement.XKey), store.GetInt(WindowPlacement.YKey),
            store.GetInt(WindowPlacement.WidthKey), store.GetInt(WindowPlacement.HeightKey)));
    }

    [Fact]
    public void Fullscreen_and_minimised_sizes_are_not_the_windows_own_and_a_change_still_settling_is_kept_at_quit()
    {
        var store = new SettingsStore(null);
        var keeper = new WindowStateKeeper(store, Opened);
        var screen = new ScreenArea(0, 0, 1280, 1600);
        keeper.Observe(0, screen, fullscreen: true, minimised: false);
        // Both states are held for seconds, far longer than a move needs to settle, so it is the
        // state and not the time that keeps these sizes out.
        keeper.Observe(5, screen, fullscreen: true, minimised: false);
        keeper.Observe(6, new ScreenArea(0, 0, 0, 0), fullscreen: false, minimised: true);
        keeper.Observe(9, new ScreenArea(0, 0, 0, 0), fullscreen: false, minimised: true);
        Assert.False(store.HasKey(WindowPlacement.WidthKey));

        keeper.Observe(10, Opened with { Width = 700 }, false, false);
        // The new width was seen only once and has had no time to settle, so Flush alone must
        // write it.
        keeper.Flush();
        Assert.Equal(700, store.GetInt(WindowPlacement.WidthKey));
    }
}
