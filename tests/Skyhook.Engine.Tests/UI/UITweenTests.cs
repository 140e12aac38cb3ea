/*
 * Runs UI tweens on a live canvas by stepping the host a fixed number of frames, and checks their
 * end values, their targets and how they are killed.
 */
using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public sealed class UITweenTests : UiFixture
{
    [Fact]
    public void Fill_tween_aims_at_the_clamped_amount_and_ends_there()
    {
        var image = Canvas().AddComponent<Image>();
        image.FillAmount = 0f;
        var tween = image.TweenFill(1.5f, 0.25f);
        // At 60 frames a second 0.25 s is 15 frames: 8 steps land part of the way and 16 are past
        // the end.
        Host.Step(8);
        Assert.True(image.FillAmount is > 0f and < 1f);
        Host.Step(8);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void Colour_and_position_tweens_target_their_component_for_kill_by_target()
    {
        var canvas = Canvas();
        var image = UiFixture.Target(canvas, "fade", 0, 0, 10, 10).GetComponent<Image>()!;
        // The image and this transform sit on the same object but are separate tween targets, so
        // killing the tweens of one must spare the other.
        var rect = (RectTransform)image.Transform;
        var label = canvas.AddComponent<TextLabel>();
        var fade = ((Graphic)image).TweenColor(new Color(1, 1, 1, 0), 1f);  // the engine's tween, not the game helper of the same name
        var move = rect.TweenAnchoredPosition(new Vector2(100, 0), 1f);
        var text = label.TweenColor(new Color(1, 0, 0), 0.5f);
        Assert.Same(image, fade.Target);
        Assert.Same(rect, move.Target);
        Assert.Same(label, text.Target);

        Host.Step(30);
        // The count of 1 is the fade alone. The move goes on, and the 40 steps that follow take it
        // past its 60 frames.
        Assert.Equal(1, image.KillTweens());
        Host.Step(40);
        Assert.True(image.Color.A is > 0f and < 1f);          // stopped half-way
        Assert.Equal(new Vector2(100, 0), rect.AnchoredPosition);
        Assert.Equal(new Color(1, 0, 0), label.Color);
    }
}
