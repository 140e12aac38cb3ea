using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

// Colours of materials and UI images. Materials are set through their named colour properties;
// images take HTML colour text.
public static partial class Extensions
{
    /// <summary>Sets "_BaseColor" when the material has it, else "_Color".</summary>
    public static void SetColor(this Material material, Color color)
    {
        if (material.HasProperty(_BaseColorProperty)) material.SetColor(_BaseColorProperty, color);
        else material.SetColor(_ColorProperty, color);
    }

    /// <summary>Sets the named colour property only when the material has it.</summary>
    public static void SetColor(this Material material, string propertyName, Color color)
    {
        if (material.HasProperty(propertyName)) material.SetColor(propertyName, color);
    }

    public static void SetColor(this Material material, int propertyId, Color color)
    {
        if (material.HasProperty(propertyId)) material.SetColor(propertyId, color);
    }

    /// <summary>
    /// Sets the image's colour from HTML colour text. Text that does not parse still applies its
    /// result, transparent black, so a typo in content shows at once; the warning says why the image vanished.
    /// </summary>
    public static Image SetColor(this Image image, string hex)
    {
        image.Color = ParseForImage(hex);
        return image;
    }

    /// <summary>Tweens the image's colour, alpha included, with the default ease; returns the image.</summary>
    public static Image TweenColor(this Image image, Color color, float time)
    {
        UITweens.TweenColor(image, color, time);
        return image;
    }

    public static Image TweenColor(this Image image, string hex, float time) => image.TweenColor(ParseForImage(hex), time);

    private static Color ParseForImage(string hex)
    {
        if (!HtmlColor.TryParse(hex, out var color))
            Skyhook.Engine.Services.Log.Warning($"'{hex}' is not an HTML colour (#RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name); the image takes transparent black.");
        return color;
    }
}
