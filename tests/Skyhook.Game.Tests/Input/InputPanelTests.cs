/*
 * Drives the touch surface with simulated fingers and checks which events it raises, in which
 * order and at what scale. Positions and drags are multiplied by SurfaceHeight over the screen
 * height, on both axes, so the window's width plays no part. Each test builds its own fixture,
 * sends presses and moves through it, then looks at the recorder's list for the order of events or
 * at the input manager for the movement that game code would read.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Input;

public sealed class InputPanelTests
{
    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(1536, 3328)]   // values pass unchanged
    [InlineData(540, 1170)]
    [InlineData(1280, 720)]
    public void Press_drags_and_release_raise_the_surface_events_in_order_scaled_to_the_surface_height(int width, int height)
    {
        using var f = new TouchSurfaceFixture(width, height);
        // The one factor serves x and y alike. At 1536 by 3328 it is 1; at 540 by 1170 it is 3328
        // / 1170, about 2.844.
        var k = InputPanel.SurfaceHeight / height;

        f.Press(100, 200);
        f.Move(110, 195);
        f.Move(130, 205);
        f.Release(130, 205);

        // A press gives two events, a move three and a release three. The "full" positions are not
        // multiplied by k, because that event hands over the pointer record, which stays in screen
        // pixels.
        var expected = new (string, Vector2)[]
        {
            ("down:true", default), ("start", new Vector2(100, 200) * k),
            ("drag", new Vector2(10, -5) * k), ("position", new Vector2(110, 195) * k), ("full", new Vector2(110, 195)),
            ("drag", new Vector2(20, 10) * k), ("position", new Vector2(130, 205) * k), ("full", new Vector2(130, 205)),
            ("up:false", default), ("end", new Vector2(130, 205) * k),
            ("exit", default),
        };
        Assert.Equal(expected.Length, f.Recorder.events.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, f.Recorder.events[i].Event);
            // Compared to four decimals, since the scaled floats need not match to the last bit.
            Assert.Equal(expected[i].Item2.X, f.Recorder.events[i].Value.X, 4);
            Assert.Equal(expected[i].Item2.Y, f.Recorder.events[i].Value.Y, 4);
        }
    }

    [Fact]
    public void On_the_540_by_1170_phone_a_drag_of_10_by_minus_5_becomes_256_9ths_by_minus_128_9ths()
    {
        // The phone's shape keeps the units it always had (1536 across), so recorded play still replays.
        using var f = new TouchSurfaceFixture(540, 1170);
        // The factor is 3328 / 1170 = 128 / 45, so 10 pixels become 256 / 9 (about 28.44) and -5
        // become -128 / 9.
        f.Press(200, 500);
        f.Move(210, 495);

        f.Manager.GetDelta(out Vector2 delta);
        Assert.Equal(256f / 9f, delta.X, 4);
        Assert.Equal(-128f / 9f, delta.Y, 4);
    }

    [Theory]
    [InlineData(540, 1170)]    // portrait phone
    [InlineData(1280, 720)]    // landscape window
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    public void The_same_share_of_the_window_height_drags_the_same_distance_at_any_window_shape(int width, int height)
    {
        // An 80-pixel drag on the phone, as a share of the height, at every shape.
        const float share = 80f / 1170f;
        using var f = new TouchSurfaceFixture(width, height);
        f.Press(width / 2f, height / 2f);
        // On the phone this is 80 pixels down, times 3328 / 1170 about -227.56. At 720 high it is
        // about 49.2 pixels, times 3328 / 720 the same -227.56.
        f.Move(width / 2f, height / 2f - share * height);

        f.Manager.GetDelta(out Vector2 delta);
        Assert.Equal(-share * InputPanel.SurfaceHeight, delta.Y, 2);
        Assert.Equal(0f, delta.X);
    }

    [Fact]
    public void The_scale_follows_the_screen_height_at_each_event()
    {
        using var f = new TouchSurfaceFixture(1536, 3328);
        f.Press(0, 0);
        // Halving the height after the press doubles the factor to 2, so the 10 pixels that follow
        // arrive as 20. A factor kept from the press would give 10.
        f.Runtime.ScreenHeight = 1664;
        f.Move(10, 0);

        f.Manager.GetDelta(out Vector2 delta);
        Assert.Equal(new Vector2(20, 0), delta);
    }

    [Fact]
    public void A_drag_while_the_window_reports_no_width_stays_finite()
    {
        // A window minimised mid-drag reports a zero size; a drag already queued is still delivered.
        using var f = new TouchSurfaceFixture(1536, 2048);
        f.Press(0, 0);
        f.Runtime.ScreenWidth = 0;
        f.Runtime.ScreenHeight = 0;
        // With a height of 0 a plain division would give infinity, or NaN for the axis that did
        // not move. Either would spread into whatever adds up the movement, so the delta has to
        // stay finite; its size is left open.
        f.Move(10, 0);

        f.Manager.GetDelta(out Vector2 delta);
        Assert.True(float.IsFinite(delta.X) && float.IsFinite(delta.Y), $"delta {delta}");
    }

    [Fact]
    public void A_button_drawn_on_top_of_the_surface_gets_its_press_and_the_surface_gets_nothing()
    {
        using var f = new TouchSurfaceFixture(1080, 2340);
        var start = new SceneObject("Start", new RectTransform
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(400, 100), SizeDelta = new Vector2(280, 120),
        });
        // The button covers x 400 to 680 and y 100 to 220. The press, move and release at (500,
        // 150) and (520, 160) fall inside it, the last press at (100, 1000) outside.
        start.Transform.SetParent(f.Canvas.Transform, false); // after the surface: on top
        start.AddComponent<Image>();
        var button = start.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Press(500, 150);
        f.Move(520, 160);
        f.Release(520, 160);
        f.Press(100, 1000); // beside the button the surface works as before

        Assert.Equal(1, clicks);
        // These two events belong to the last press; the whole gesture on the button left nothing
        // in the list.
        Assert.Equal(new[] { "down:true", "start" }, f.Recorder.events.ConvertAll(e => e.Event));
    }

    [Fact]
    public void A_disabled_surface_raises_nothing_until_enabled_again()
    {
        using var f = new TouchSurfaceFixture();
        // Disabling switches the image off along with the panel, as the check on Image.Enabled
        // shows.
        f.Panel.Disable();
        f.Press(100, 100);
        f.Move(120, 100);
        f.Release(120, 100);
        Assert.Empty(f.Recorder.events);
        Assert.False(f.Image.Enabled);

        f.Panel.Enable();
        f.Press(100, 100);
        Assert.Equal(new[] { "down:true", "start" }, f.Recorder.events.ConvertAll(e => e.Event));
    }

    [Fact]
    public void A_press_held_through_disable_still_ends_with_its_release()
    {
        // Swallowing this release would leave the aircraft believing the finger is still down.
        using var f = new TouchSurfaceFixture();
        f.Press(100, 100);
        // The press came in while the panel was enabled, so its release is still owed. In the test
        // above the press itself came after the disable, and its release raises nothing.
        f.Panel.Disable();
        f.Release(100, 100);
        Assert.Equal(new[] { "down:true", "start", "up:false", "end", "exit" }, f.Recorder.events.ConvertAll(e => e.Event));
    }

    [Fact]
    public void The_full_info_event_passes_the_event_systems_own_record()
    {
        using var f = new TouchSurfaceFixture();
        f.Press(100, 100);
        f.Move(110, 100);
        f.Move(120, 100);

        // The event system keeps one record per pointer and updates it in place, so a listener
        // that stores it sees later values too. PressPosition stays at the first touch, in pixels.
        var record = f.Runtime.EventSystem.GetPointer(0);
        Assert.All(f.Recorder.records, r => Assert.Same(record, r));
        f.Manager.GetPointerData(out var stored);
        Assert.Same(record, stored);
        Assert.Equal(new Vector2(100, 100), stored.PressPosition);
    }

    [Fact]
    public void A_finger_held_still_raises_only_the_press_and_leaves_the_delta_at_zero()
    {
        using var f = new TouchSurfaceFixture();
        f.Press(300, 300);
        // A move to the same point is no drag: without a change in position none of the three drag
        // events is raised.
        f.Move(300, 300);
        f.Host.Step(5);

        Assert.Equal(new[] { "down:true", "start" }, f.Recorder.events.ConvertAll(e => e.Event));
        f.Manager.GetDelta(out Vector2 delta);
        Assert.Equal(Vector2.Zero, delta);
    }

    [Fact]
    public void Events_left_empty_in_the_scene_are_skipped_and_the_others_still_raised()
    {
        using var f = new TouchSurfaceFixture();
        // The manager's delta listener hangs on onDrag as well, so this cuts off the manager along
        // with the recorder.
        f.Panel.onDrag = null!;
        f.Panel.onMouseDown = null!;
        f.Press(100, 100);
        f.Move(110, 100);

        Assert.Equal(new[] { "start", "position", "full" }, f.Recorder.events.ConvertAll(e => e.Event));
    }

    [Fact]
    public void Pointers_are_not_told_apart()
    {
        using var f = new TouchSurfaceFixture();
        f.Host.Press(100, 100, pointer: 0);
        f.Host.Press(500, 500, pointer: 1);
        f.Host.Step();
        // Pointer 1 is still down here, yet the release of pointer 0 raises the full up, end and
        // exit. Listeners cannot tell from these events that a finger remains.
        f.Host.Release(100, 100, pointer: 0);
        f.Host.Step();

        Assert.Equal(new[] { "down:true", "start", "down:true", "start", "up:false", "end", "exit" }, f.Recorder.events.ConvertAll(e => e.Event));
    }
}
