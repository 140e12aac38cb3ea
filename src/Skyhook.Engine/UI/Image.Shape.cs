using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>The outline a simple image fills its rectangle with.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>Corners rounded by a quarter of the shorter side (buttons, panels).</summary>
    Rounded,

    /// <summary>Ends rounded by half the shorter side (a fingertip, a capsule button).</summary>
    Pill,

    /// <summary>The ellipse the rectangle bounds (a ring, a dot).</summary>
    Ellipse,

    /// <summary>Pointing up: the bottom edge and the middle of the top edge (an arrow's head, a warning sign).</summary>
    Triangle,

    /// <summary>Corners rounded by a small share of the shorter side, so a large backing (a card under a panel's texts) stays a rectangle to the eye.</summary>
    Card,
}

// We have no sprites: round shapes are made here as triangle fans, so the renderer stays a list of
// triangles and the shapes can be checked headless. The pointer still hits the whole rectangle.
public sealed partial class Image
{
    private const int EllipseSegments = 32;
    private const int CornerSegments = 6;

    [Serialized] private ImageShape shape = ImageShape.Rectangle;

    /// <summary>The outline of a simple image; filled images (bars, timers) fill their rectangle whatever it says.</summary>
    public ImageShape Shape { get => shape; set => shape = value; }

    private int ShapeFan(Rect r, Span<Vector2> output)
    {
        Span<Vector2> outline = stackalloc Vector2[EllipseSegments];
        var count = shape switch
        {
            ImageShape.Ellipse => EllipseOutline(r, outline),
            ImageShape.Triangle => TriangleOutline(r, outline),
            ImageShape.Pill => RoundedOutline(r, 0.5f * MathF.Min(r.Width, r.Height), outline),
            ImageShape.Card => RoundedOutline(r, 0.07f * MathF.Min(r.Width, r.Height), outline),
            _ => RoundedOutline(r, 0.25f * MathF.Min(r.Width, r.Height), outline),
        };
        var centre = r.Center;
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            output[written++] = centre;
            output[written++] = outline[i];
            output[written++] = outline[(i + 1) % count];
        }
        return written;
    }

    /// <summary>Points round the ellipse, counter-clockwise with y up.</summary>
    private static int EllipseOutline(Rect r, Span<Vector2> outline)
    {
        var centre = r.Center;
        var radii = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        for (var i = 0; i < EllipseSegments; i++)
        {
            var angle = MathF.Tau * i / EllipseSegments;
            outline[i] = centre + radii * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return EllipseSegments;
    }

    /// <summary>The triangle's corners, counter-clockwise with y up.</summary>
    private static int TriangleOutline(Rect r, Span<Vector2> outline)
    {
        outline[0] = new Vector2(r.X, r.Y);
        outline[1] = new Vector2(r.XMax, r.Y);
        outline[2] = new Vector2(r.X + 0.5f * r.Width, r.YMax);
        return 3;
    }

    /// <summary>Points round the rounded rectangle, counter-clockwise with y up, starting at the bottom-right corner.</summary>
    private static int RoundedOutline(Rect r, float radius, Span<Vector2> outline)
    {
        ReadOnlySpan<Vector2> corners =
        [
            new(r.XMax - radius, r.Y + radius),
            new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius),
            new(r.X + radius, r.Y + radius),
        ];
        var count = 0;
        for (var c = 0; c < 4; c++)
        {
            var from = MathF.PI * 0.5f * (c - 1);
            for (var i = 0; i <= CornerSegments; i++)
            {
                var angle = from + MathF.PI * 0.5f * i / CornerSegments;
                outline[count++] = corners[c] + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }
        return count;
    }
}
