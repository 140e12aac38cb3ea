/*
 * Checks a ProgressBar sitting beside an Image on one scene object. Bar builds that pair and adds
 * it to the running scene, which is when start-up happens, so tests that need other settings in
 * place first assemble the object themselves. Writing Progress either sets a local scale axis
 * immediately or starts a fill tween on the image, and colour writes are tweened too, so those
 * tests step the host before reading the final value.
 */
using System.Numerics;
using Game;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Ui;

public sealed class ProgressBarTests : GameFixture
{
    private ProgressBar Bar(ProgressBarType type)
    {
        var obj = new SceneObject("Bar", new RectTransform());
        var image = obj.AddComponent<Image>();
        // Starting empty matters to the fill test, which expects an amount strictly between 0 and
        // 0.8 part-way through the first fill.
        image.FillAmount = 0f;
        var bar = obj.AddComponent<ProgressBar>();
        bar.BarType = type;
        Runtime.Scene.AddRoot(obj);
        return bar;
    }

    /// <summary>
    /// The NaN row needs its own handling in the bar: Math.Clamp hands NaN back unchanged, so a
    /// plain clamp would store NaN instead of 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(float.NaN, 0f)]
    public void Progress_is_stored_and_shown_within_0_and_1(float written, float shown)
    {
        var bar = Bar(ProgressBarType.XScale);
        bar.Progress = written;
        Assert.Equal(shown, bar.Progress);
        Assert.Equal(shown, bar.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(ProgressBarType.XScale, 0.5f, 1f, 1f)]
    [InlineData(ProgressBarType.YScale, 1f, 0.5f, 1f)]
    [InlineData(ProgressBarType.ZScale, 1f, 1f, 0.5f)]
    public void A_scale_bar_sets_its_one_axis_at_once(ProgressBarType type, float x, float y, float z)
    {
        var bar = Bar(type);
        bar.Progress = 0.5f;
        Assert.Equal(new Vector3(x, y, z), bar.Transform.LocalScale);
        Assert.Equal(0, Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_fill_bar_turns_a_simple_image_filled_and_fills_over_a_quarter_second_on_every_write()
    {
        var bar = Bar(ProgressBarType.FillAmount);
        Assert.Equal(ImageType.Simple, bar.image.Type); // nothing shown before the first write
        bar.Progress = 0.8f;
        Assert.Equal(ImageType.Filled, bar.image.Type);
        Host.Step(7);
        Assert.True(bar.image.FillAmount is > 0f and < 0.8f, $"{bar.image.FillAmount}");
        bar.Progress = 0.8f; // the same value again starts a second fill beside the first
        Assert.Equal(2, Runtime.Tweens.ActiveCount);
        Host.Step(16);
        Assert.Equal(0.8f, bar.image.FillAmount, 4);
    }

    [Fact]
    public void Start_up_applies_the_image_settings_and_a_disabled_bar_misses_writes_until_the_next()
    {
        var obj = new SceneObject("Bar", new RectTransform());
        var image = obj.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        var bar = obj.AddComponent<ProgressBar>();
        // These settings go in before AddRoot because start-up copies them to the image, and the
        // assertions follow with no frame stepped. The image's own colour must survive that copy.
        bar.raycastTarget = false;
        bar.clockwiseFill = false;
        bar.fillMethod = FillMethod.Radial360;
        bar.BarType = ProgressBarType.XScale;
        Runtime.Scene.AddRoot(obj);
        Assert.False(image.RaycastTarget);
        Assert.False(image.FillClockwise);
        Assert.Equal(FillMethod.Radial360, image.FillMethod);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), image.Color);

        var raised = 0;
        bar.OnProgressChanged += () => raised++;
        bar.Enabled = false;
        bar.Progress = 0.3f;
        Assert.Equal(1f, bar.Transform.LocalScale.X);
        bar.Enabled = true;
        Assert.Equal(1f, bar.Transform.LocalScale.X); // not refreshed by enabling
        bar.Progress = 0.6f;
        Assert.Equal(0.6f, bar.Transform.LocalScale.X);
        // Two writes, 0.3 while disabled and 0.6 after, give two events, so listeners hear a write
        // even when the bar does not redraw.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Bar_colour_is_kept_as_written_and_tweened_onto_the_image()
    {
        var bar = Bar(ProgressBarType.XScale);
        var bright = new Color(2f, 0.5f, 0f, 1f); // not clamped
        bar.BarColor = bright;
        Assert.Equal(bright, bar.BarColor);
        Host.Step(16);
        Assert.Equal(bright, bar.image.Color);
    }
}
