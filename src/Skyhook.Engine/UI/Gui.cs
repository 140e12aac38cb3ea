using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

/// <summary>
/// Immediate-mode labels for overlays (frame-rate readouts, debug text). Rectangles are in screen
/// pixels measured from the TOP-left corner, y down, as overlay code usually thinks of the screen.
/// Call from <see cref="IOnGui.OnGui"/>; what is queued is drawn once, in the frame it was queued.
/// </summary>
public static class Gui
{
    private static readonly GuiStyle DefaultStyle = new();

    public static void Label(Rect rect, string? text, GuiStyle? style = null)
    {
        var s = style ?? DefaultStyle;
        Runtime.Current.Overlay.Add(new GuiLabel(rect, text ?? "", s.EffectiveFontSize, s.Alignment, s.TextColor));
    }
}

/// <summary>One queued label, with its style's values taken when it was queued.</summary>
public readonly record struct GuiLabel(Rect Rect, string Text, int FontSize, TextAnchor Alignment, Color TextColor);
