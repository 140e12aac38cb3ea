using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tweens;

/// <summary>
/// Tweens of UI values on the running engine. Each targets the component it animates, so killing
/// the tweens of that component stops them, and they stop by themselves once it is destroyed.
/// </summary>
public static class UITweens
{
    private static TweenManager Manager => Runtime.Current.Tweens;

    /// <summary>All four channels move together, alpha included (fades).</summary>
    public static Tween TweenColor(this Graphic graphic, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Manager.To(() => graphic.Color, c => graphic.Color = c, color, duration).SetTarget(graphic);
    }

    /// <summary>The end is clamped to 0..1 before the tween starts, so it never aims beyond a full bar.</summary>
    public static Tween TweenFill(this Image image, float fillAmount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        var end = Mathf.Clamp01(float.IsNaN(fillAmount) ? 0f : fillAmount);
        return Manager.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);
    }

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 anchoredPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Manager.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, anchoredPosition, duration).SetTarget(rect);
    }

    /// <summary>Stops every tween of this component; returns how many.</summary>
    public static int KillTweens(this Graphic graphic, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Manager.Kill(graphic, complete);
    }
}
