/*
 * Covers two widgets that depend on the screen size: CanvasReferenceScaler, which rewrites a
 * canvas's reference resolution, and FpsCounter, which draws a frame-time label on the overlay.
 * Tests set the size through Resize, then create the widget. The scaler works at start-up and
 * again on a stepped frame, while the counter updates its smoothed time on a step and produces its
 * label when the overlay runs.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Ui;

public sealed class ScreenWidgetTests : GameFixture
{
    private CanvasReferenceScaler Scaler()
    {
        var obj = new SceneObject("Canvas", new RectTransform());
        obj.AddComponent<Canvas>();
        // This preset has to be replaced by the component at start-up; even the 1080 by 1920 row
        // expects a reference width of 1870.94.
        obj.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var scaler = obj.AddComponent<CanvasReferenceScaler>();
        Runtime.Scene.AddRoot(obj);
        return scaler;
    }

    private void Resize(int width, int height)
    {
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
    }

    // Portrait: scaled by the height alone. Landscape: by the height and a growth with the width it gains, up to a limit.
    [Theory]
    [InlineData(1080, 2340, 1535.13f, 1f)]
    [InlineData(1080, 1920, 1870.94f, 1f)]
    [InlineData(1200, 1200, 3326.12f, 1f)]
    [InlineData(1200, 1100, 3326.12f, 1.0909f)]
    [InlineData(1270, 500, 7346.37f, CanvasReferenceScaler.MaxLandscapeGrowth)]
    public void The_reference_widens_with_the_screen_so_the_canvas_is_scaled_by_its_height(int width, int height, float referenceX, float growth)
    {
        // The size comes first because the reference is worked out when Scaler adds the object,
        // and no frame is stepped before the checks.
        Resize(width, height);
        var scaler = Scaler().canvasScaler;
        Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, scaler.ScaleMode);
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        Assert.Equal(referenceX, scaler.ReferenceResolution.X, 0.1f);
        Assert.Equal(2048f / growth, scaler.ReferenceResolution.Y, 0.1f);
        // With the match at 0 the factor is screen width over reference width. For 1200 by 1100
        // the growth is 1200 / 1100 = 1.0909, so the factor is 1100 * 0.4618 / 1536 * 1.0909 =
        // 0.3608, and 1200 / 0.3608 gives the 3326 reference. The square 1200 screen reaches the
        // same figure with no growth.
        Assert.Equal(height * 0.4618f / 1536f * growth, scaler.ScaleFactor, 4);
    }

    [Fact]
    public void A_window_resized_after_start_up_gets_a_reference_for_its_new_shape()
    {
        Resize(540, 1170);
        var scaler = Scaler().canvasScaler;
        Resize(1270, 500);
        Host.Step();
        Assert.Equal(500 * 0.4618f / 1536f * CanvasReferenceScaler.MaxLandscapeGrowth, scaler.ScaleFactor, 4);
        Resize(0, 0); // minimised: the last shape's reference stays
        Host.Step();
        // No step follows, so the reference cannot be recomputed here; the factor only comes out
        // right if the zero size left it untouched.
        Resize(1270, 500);
        Assert.Equal(500 * 0.4618f / 1536f * CanvasReferenceScaler.MaxLandscapeGrowth, scaler.ScaleFactor, 4);
    }

    [Fact]
    public void The_frame_rate_readout_smooths_the_real_frame_time_and_draws_only_while_shown()
    {
        Resize(1080, 2340);
        var fps = Create<FpsCounter>("FPS");
        Runtime.Clock.UnscaledDeltaTime = 1f / 30f;
        Host.Step();
        Assert.Equal(1f / 300f, fps.deltaTime, 6); // a tenth of the way from 0
        Host.Step(200);
        Assert.Equal(1f / 30f, fps.deltaTime, 4);

        Runtime.Overlay.Run();
        Assert.Empty(Runtime.Overlay.Labels);
        fps.Toggle();
        Runtime.Overlay.Run();
        var label = Assert.Single(Runtime.Overlay.Labels);
        Assert.Equal("33.3 ms (30 fps)", label.Text);
        Assert.Equal(64, label.FontSize); // held to the width: 140 for the height would run off the screen
        // The height is two per cent of 2340, 46.8, cut down to 46.
        Assert.Equal(new Rect(0, 250, 1080, 46), label.Rect);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        Assert.Equal(new Color(0, 0, 0.5f, 1), label.TextColor);
        FpsCounter.ToggleAll();
        Runtime.Overlay.Run();
        Assert.Empty(Runtime.Overlay.Labels);
    }

    /// <summary>
    /// The expected sizes are six per cent of the smaller side, rounded down: 540 by 1170 gives
    /// 32.4, so 32, where the height alone would give 70.
    /// </summary>
    [Theory]
    [InlineData(2340, 2340, 140)] // as wide as high: the height's size
    [InlineData(1270, 500, 30)]
    [InlineData(540, 1170, 32)]
    public void The_frame_rate_label_is_sized_by_the_height_and_kept_within_the_width(int width, int height, int fontSize)
    {
        Resize(width, height);
        var fps = Create<FpsCounter>("FPS");
        fps.Visible = true;
        Runtime.Overlay.Run();
        var label = Assert.Single(Runtime.Overlay.Labels);
        Assert.Equal(fontSize, label.FontSize);
        Assert.Equal(height * 2 / 100, (int)label.Rect.Height);
    }

    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    [InlineData(1f / 144f, "6.9 ms (144 fps)")]
    public void Frame_rate_readout_format(float seconds, string text) => Assert.Equal(text, FpsCounter.Format(seconds));

    [Theory]
    [InlineData(0.016f, 0.0160001f)]    // 62.5 fps, then just under it
    [InlineData(0.0160001f, 0.016f)]
    [InlineData(0.02f, 0.0200002f)]     // 50 fps against 49.9995
    [InlineData(0.00125f, 0.001250001f)] // 1.25 ms and 800 fps at a tenth's boundary
    [InlineData(0f, 0.0166667f)]         // nothing measured yet, then a frame
    public void Each_frame_shows_its_own_readout_even_when_the_times_round_apart_at_a_boundary(float first, float second)
    {
        var fps = Create<FpsCounter>("FPS");
        fps.Visible = true;
        // Going back to the first time catches text reused from a neighbouring value in either
        // direction. The time is assigned directly, without a step, so smoothing cannot shift it
        // off the boundary.
        foreach (var seconds in new[] { first, second, first })
        {
            fps.deltaTime = seconds;
            Runtime.Overlay.Run();
            Assert.Equal(FpsCounter.Format(seconds), Assert.Single(Runtime.Overlay.Labels).Text);
        }
    }
}
