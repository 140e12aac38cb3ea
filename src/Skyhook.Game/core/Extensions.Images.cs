using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

// Image fills: both make the image a filled one first, since a simple image ignores its fill amount.
public static partial class Extensions
{
    /// <summary>
    /// Tweens the fill amount to <paramref name="amount"/> (clamped to 0..1) over <paramref name="time"/>
    /// seconds with the default ease; a fill tween already running is left alone. Returns the image.
    /// </summary>
    public static Image Fill(this Image image, float amount, float time)
    {
        if (image.Type != ImageType.Filled) image.Type = ImageType.Filled;
        image.TweenFill(amount, time);
        return image;
    }

    /// <summary>Sets the fill amount at once (the image keeps it within 0..1); returns the image.</summary>
    public static Image Fill(this Image image, float amount)
    {
        if (image.Type != ImageType.Filled) image.Type = ImageType.Filled;
        image.FillAmount = amount;
        return image;
    }
}
