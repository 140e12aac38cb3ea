/*
 * Checks both forms of the Fill extension for images, at once and over time. Either form returns
 * the same image for chaining, switches it to the filled type and clamps the amount to 0..1.
 */
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsImagesTests : GameFixture
{
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void Fill_at_once_makes_a_simple_image_filled_and_keeps_the_amount_within_0_and_1(float amount, float shown)
    {
        var image = Create<Image>("bar");
        Assert.Same(image, image.Fill(amount));
        Assert.Equal(ImageType.Filled, image.Type);
        Assert.Equal(shown, image.FillAmount);
    }

    [Fact]
    public void Fill_over_time_tweens_to_the_clamped_amount()
    {
        var image = Create<Image>("bar");
        image.FillAmount = 0f;
        Assert.Same(image, image.Fill(1.5f, 0.25f));
        Assert.Equal(ImageType.Filled, image.Type);
        // At 60 frames a second 0.25 s is 15 frames, so 8 steps stop midway and 16 are past the
        // end.
        Host.Step(8);
        Assert.True(image.FillAmount is > 0f and < 1f);
        Host.Step(8);
        Assert.Equal(1f, image.FillAmount);
    }
}
