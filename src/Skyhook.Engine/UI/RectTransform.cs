using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent's rectangle by
/// anchors (fractions of the parent), a pivot (fraction of itself), an offset of the pivot from
/// the anchors and a size added to the anchors' span. The local scale scales the element about
/// its pivot, children included. Rotation plays no part in the layout.
/// </summary>
/// <remarks>
/// The rectangle is worked out on demand from the fields up the parent chain rather than cached:
/// UI trees are shallow, content and tweens write the fields directly, and a walk of a few levels
/// allocates nothing, so there is no stale state to get wrong.
/// </remarks>
public class RectTransform : Transform
{
    [Serialized] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 anchoredPosition;
    [Serialized] private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>The pivot's offset from the point the anchors give it, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Size beyond the anchors' span, in canvas units; with both anchors equal it is the size.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle in its own units, relative to the pivot (what the anchors and size give it).</summary>
    public Rect LocalRect
    {
        get
        {
            Resolve(out _, out _, out var min, out var size);
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// Where the element lies on the screen, in pixels from the bottom-left corner. For an element
    /// of a world-space canvas it is in the canvas's own plane instead.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(out var origin, out var scale, out var min, out var size);
            var a = origin + scale * min;
            var b = origin + scale * (min + size);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Screen pixels per canvas unit of this element, scale included (1 outside any canvas).</summary>
    public Vector2 PixelScale
    {
        get
        {
            Resolve(out _, out var scale, out _, out _);
            return scale;
        }
    }

    /// <summary>
    /// Maps this element's local space (origin at the pivot) to the screen: screen = origin + scale * local.
    /// <paramref name="min"/> and <paramref name="size"/> describe the rectangle in local space.
    /// </summary>
    internal void Resolve(out Vector2 origin, out Vector2 scale, out Vector2 min, out Vector2 size)
    {
        if (SceneObject?.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
        {
            canvas.ResolveRoot(this, out origin, out scale, out min, out size);
            return;
        }

        Vector2 parentOrigin, parentScale, parentMin, parentSize;
        if (Parent is RectTransform parentRect)
        {
            parentRect.Resolve(out parentOrigin, out parentScale, out parentMin, out parentSize);
        }
        else
        {
            // Not under a canvas: place it against the whole screen in pixels.
            var runtime = SceneObject?.Runtime ?? Runtime.CurrentOrNull;
            parentOrigin = Vector2.Zero;
            parentScale = Vector2.One;
            parentMin = Vector2.Zero;
            parentSize = runtime is null ? Vector2.Zero : new Vector2(runtime.ScreenWidth, runtime.ScreenHeight);
        }

        var anchorLow = parentMin + anchorMin * parentSize;
        var anchorHigh = parentMin + anchorMax * parentSize;
        size = anchorHigh - anchorLow + sizeDelta;
        var pivotInParent = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        var s = LocalScale;
        origin = parentOrigin + parentScale * pivotInParent;
        scale = parentScale * new Vector2(s.X, s.Y);
        min = -pivot * size;
    }
}
