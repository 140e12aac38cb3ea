using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;
using EngineCamera = Skyhook.Engine.Rendering.Camera;
using EngineColor = Skyhook.Engine.Maths.Color;
using EngineFont = Skyhook.Engine.UI.Font;
using EngineImage = Skyhook.Engine.UI.Image;
using Rect = Skyhook.Engine.UI.Rect;
using Transform = Skyhook.Engine.Core.Transform;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Draws the UI over the 3D scene: world-space labels first (projected from the camera), then the
/// screen-space canvases in their order, each element in hierarchy order (parents under their
/// children, later siblings on top, as the event system hit-tests them), then the overlay labels.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private static readonly EngineColor Magenta = new(1, 0, 1);

    private readonly FontCache fonts = new();
    private readonly Vector2[] fill = new Vector2[EngineImage.MaxFillVertices];
    private int screenHeight;

    /// <summary>
    /// The player's text size over the size each label asks for. Screen labels grow only as far
    /// as their rectangle's width allows, so a larger size never spills text off a button.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Labels of world-space canvases, facing the viewer, sized by their distance.</summary>
    public void DrawWorldText(Runtime runtime, EngineCamera? camera, int width, int height, ref FrameStats stats)
    {
        if (camera is null) return;
        screenHeight = height;
        var canvases = runtime.EventSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsScreenSpace || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            DrawWorldLabels(canvas.Transform, camera, height, ref stats);
        }
    }

    private void DrawWorldLabels(Transform node, EngineCamera camera, int height, ref FrameStats stats)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<TextLabel>() is { Enabled: true } label && label.Text.Length > 0)
        {
            var at = camera.WorldToScreenPoint(label.WorldPosition);
            if (at.Z > camera.NearClip)
            {
                // Pixels per metre at that depth for a vertical field of view.
                var pixelsPerMetre = height / (2f * at.Z * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f));
                var size = label.WorldHeight * pixelsPerMetre * TextScale;
                if (size >= 1f && IsVisible(label))
                {
                    var rect = new Rect(at.X - 2000f, at.Y - size, 4000f, size * 2f);
                    var text = Measure(label.Font, label.Text, size);
                    DrawOutline(label, text, rect, TextAnchor.MiddleCenter, ref stats);
                    DrawText(text, label.Text, rect, TextAnchor.MiddleCenter, label.DrawColor, ref stats);
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawWorldLabels(children[i], camera, height, ref stats);
    }

    public void DrawCanvases(Runtime runtime, int width, int height, ref FrameStats stats)
    {
        screenHeight = height;
        var canvases = runtime.EventSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsScreenSpace || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            DrawElement(canvas.Transform, ref stats);
        }
    }

    private void DrawElement(Transform node, ref FrameStats stats)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case EngineImage image when image.Enabled:
                    DrawImage(image, ref stats);
                    break;
                case TextLabel label when label.Enabled && label.Text.Length > 0 && IsVisible(label):
                    var text = Fit(label, label.ScreenRect, label.ScreenFontSize);
                    DrawOutline(label, text, label.ScreenRect, label.Alignment, ref stats);
                    DrawText(text, label.Text, label.ScreenRect, label.Alignment, label.DrawColor, ref stats);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawElement(children[i], ref stats);
    }

    private void DrawImage(EngineImage image, ref FrameStats stats)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var count = image.GetFillTriangles(fill);
        var c = RaylibConvert.Color(color);
        for (var i = 0; i + 2 < count; i += 3)
        {
            // Counter-clockwise with y up is clockwise once y runs down; Raylib wants it the other way.
            var a = RaylibConvert.Screen(fill[i], screenHeight);
            var b = RaylibConvert.Screen(fill[i + 1], screenHeight);
            var d = RaylibConvert.Screen(fill[i + 2], screenHeight);
            Raylib.DrawTriangle(a, b, d, c);
            stats.UiTriangles++;
        }
    }

    /// <summary>
    /// A ring round the button the keyboard is on: a light band inside a dark one, so it shows on
    /// the bright sky, the dark panels and every button colour alike, and by its shape, not a hue.
    /// </summary>
    public void DrawFocusRing(Runtime runtime, int height)
    {
        if (runtime.Focus.Focused?.Transform is not RectTransform rect) return;
        var r = rect.ScreenRect;
        // Raylib draws a rounded outline outward from its rectangle: the dark band first, the light one inside it.
        var band = MathF.Max(2f, height * 0.0022f);
        DrawRing(r, height, band, band * 3f, new Raylib_cs.Color(10, 16, 34, 235));
        DrawRing(r, height, band * 1.75f, band * 1.5f, new Raylib_cs.Color(255, 236, 120, 255));
    }

    private static void DrawRing(Rect r, int height, float grow, float thickness, Raylib_cs.Color color)
    {
        var ring = new Rectangle(r.X - grow, height - r.YMax - grow, r.Width + grow * 2f, r.Height + grow * 2f);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.4f, 12, thickness, color);
    }

    /// <summary>Overlay labels the engine's last frame gathered from <see cref="IOnGui"/> components; their rectangles are already top-down.</summary>
    public void DrawOverlay(Runtime runtime, int height, ref FrameStats stats)
    {
        var labels = runtime.Overlay.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            // Flip into the bottom-up rectangle DrawText expects.
            var r = label.Rect;
            var rect = new Rect(r.X, height - r.Y - r.Height, r.Width, r.Height);
            screenHeight = height;
            if (label.FontSize < 1f || label.TextColor.A <= 0f) continue;
            DrawText(Measure(null, label.Text, label.FontSize), label.Text, rect, label.Alignment, label.TextColor, ref stats);
        }
    }

    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>Text is never drawn smaller than this many pixels tall, however small the window, unless its label shrinks to fit.</summary>
    public const float MinimumPixels = 14f;

    /// <summary>
    /// The label's size times the player's text size, at least <see cref="MinimumPixels"/>, cut
    /// back to fit the rectangle's width: never below the size the label was made at (what fitted
    /// before still shows as it did), except for a label that shrinks to fit, whose text (a score,
    /// a level number) may grow past any box and is drawn as small as it must be to stay inside.
    /// </summary>
    private SizedText Fit(TextLabel label, Rect rect, float size)
    {
        var wanted = MathF.Max(size * TextScale, MinimumPixels);
        var text = Measure(label.Font, label.Text, wanted);
        if (rect.Width <= 0f || (wanted <= size && !label.ShrinkToFit) || text.Extent.X <= rect.Width) return text;
        var fitted = wanted * rect.Width / text.Extent.X;
        return text.Resized(label.ShrinkToFit ? fitted : MathF.Max(MathF.Min(size, wanted), fitted), label.Text);
    }

    private static bool IsVisible(TextLabel label) =>
        label.DrawColor.A > 0f || (label.DrawOutlineColor.A > 0f && label.OutlineWidth > 0f);

    private SizedText Measure(EngineFont? font, string text, float size)
    {
        var ok = fonts.TryGet(font, out var loaded);
        return new SizedText(loaded, ok, size, Raylib.MeasureTextEx(loaded, text, size, size / FontCache.BaseSize));
    }

    /// <summary>The label's rim: the text in the rim colour, shifted round it in eight directions, under the text itself.</summary>
    private void DrawOutline(TextLabel label, in SizedText text, Rect rect, TextAnchor alignment, ref FrameStats stats)
    {
        var color = label.DrawOutlineColor;
        if (color.A <= 0f || label.OutlineWidth <= 0f) return;
        var reach = MathF.Max(1f, text.Size * label.OutlineWidth);
        foreach (var d in OutlineDirections)
            DrawText(text, label.Text, new Rect(rect.X + d.X * reach, rect.Y + d.Y * reach, rect.Width, rect.Height), alignment, color, ref stats);
    }

    /// <summary>Text placed in a bottom-up screen rectangle by its alignment.</summary>
    private void DrawText(in SizedText sized, string text, Rect rect, TextAnchor alignment, EngineColor color, ref FrameStats stats)
    {
        var size = sized.Size;
        if (size < 1f || color.A <= 0f) return;
        if (!sized.FontLoaded) color = Magenta;
        var measured = sized.Extent;
        var left = rect.X + (rect.Width - measured.X) * alignment.Horizontal();
        var bottom = rect.Y + (rect.Height - measured.Y) * alignment.Vertical();
        var top = screenHeight - bottom - measured.Y;
        Raylib.DrawTextEx(sized.Font, text, new Vector2(MathF.Round(left), MathF.Round(top)), size, spacing: size / FontCache.BaseSize, RaylibConvert.Color(color));
        stats.TextDraws++;
    }

    /// <summary>
    /// A text at one size with the extent Raylib measures for it, so the rim's eight copies and the
    /// text itself are placed from a single measurement.
    /// </summary>
    private readonly record struct SizedText(Raylib_cs.Font Font, bool FontLoaded, float Size, Vector2 Extent)
    {
        /// <summary>
        /// The same text at another size, without measuring again: the letter spacing grows with
        /// the size, so the width is in proportion to it, and each line adds the size to the height
        /// (the gap between lines stays the same).
        /// </summary>
        public SizedText Resized(float size, string text)
        {
            var lines = text.AsSpan().Count('\n') + 1;
            return this with { Size = size, Extent = new Vector2(Extent.X * size / Size, Extent.Y + lines * (size - Size)) };
        }
    }

    public void Dispose() => fonts.Dispose();
}
