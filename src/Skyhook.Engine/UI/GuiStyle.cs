using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

/// <summary>How an immediate-mode label looks. A new style draws white text of the default size, upper left.</summary>
public sealed class GuiStyle
{
    /// <summary>Size used when <see cref="FontSize"/> is 0.</summary>
    public const int DefaultFontSize = 16;

    /// <summary>Pixel height of the text; 0 is <see cref="DefaultFontSize"/>.</summary>
    public int FontSize { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public Color TextColor { get; set; } = Color.White;

    public int EffectiveFontSize => FontSize > 0 ? FontSize : DefaultFontSize;
}
