using Skyhook.Engine;

// Image fills: both make the image a filled one first, since a simple image ignores its fill amount.
public static partial class Extensions
{
    /// <summary>Sets the fill amount at once (the image keeps it within 0..1); returns the image.</summary>
    public static Image Fill(this Image image, float amount)
    {
        if (image.Type != ImageType.Filled) image.Type = ImageType.Filled;
        image.FillAmount = amount;
        return image;
    }
}
