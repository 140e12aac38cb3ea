using System.Numerics;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

// The shape a filled image covers, worked out here so the window only draws triangles and the
// geometry can be tested without one.
public sealed partial class Image
{
    /// <summary>Room for any shape: the ellipse's fan is the largest (a radial fill needs at most five triangles).</summary>
    public const int MaxFillVertices = 3 * EllipseSegments;

    /// <summary>
    /// Writes the triangles this image covers on the screen (pixels, origin bottom-left, each
    /// triangle counter-clockwise with y up) into <paramref name="vertices"/>, which must hold
    /// <see cref="MaxFillVertices"/>; returns how many vertices were written.
    /// </summary>
    public int GetFillTriangles(Span<Vector2> vertices) => GetFillTriangles(ScreenRect, vertices);

    /// <summary>The same for a given rectangle.</summary>
    public int GetFillTriangles(Rect rect, Span<Vector2> vertices)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return 0;
        if (imageType != ImageType.Filled) return shape == ImageShape.Rectangle ? Quad(rect, vertices) : ShapeFan(rect, vertices);
        var amount = FillAmount;
        if (amount <= 0f) return 0;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * amount;
                var x = fillOrigin == 1 ? rect.XMax - w : rect.X;
                return Quad(new Rect(x, rect.Y, w, rect.Height), vertices);
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                var y = fillOrigin == 1 ? rect.YMax - h : rect.Y;
                return Quad(new Rect(rect.X, y, rect.Width, h), vertices);
            }
            default:
                return Radial(rect, amount, vertices);
        }
    }

    private static int Quad(Rect r, Span<Vector2> v)
    {
        var a = r.Min;
        var b = new Vector2(r.XMax, r.Y);
        var c = r.Max;
        var d = new Vector2(r.X, r.YMax);
        v[0] = a; v[1] = b; v[2] = c;
        v[3] = a; v[4] = c; v[5] = d;
        return 6;
    }

    private int Radial(Rect r, float amount, Span<Vector2> output)
    {
        // Centre of the fan and the span of directions (degrees, counter-clockwise from +x) it covers.
        Vector2 centre;
        float spanStart, spanSize;
        var origin = fillOrigin & 3;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                spanSize = 90f;
                (centre, spanStart) = origin switch
                {
                    1 => (new Vector2(r.X, r.YMax), -90f),
                    2 => (r.Max, 180f),
                    3 => (new Vector2(r.XMax, r.Y), 90f),
                    _ => (r.Min, 0f),
                };
                break;
            case FillMethod.Radial180:
                spanSize = 180f;
                (centre, spanStart) = origin switch
                {
                    1 => (new Vector2(r.X, r.Center.Y), -90f),
                    2 => (new Vector2(r.Center.X, r.YMax), 180f),
                    3 => (new Vector2(r.XMax, r.Center.Y), 90f),
                    _ => (new Vector2(r.Center.X, r.Y), 0f),
                };
                break;
            default:
                spanSize = 360f;
                centre = r.Center;
                // Start direction: down, right, up, left; the whole circle is the span.
                spanStart = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
                break;
        }

        var direction = fillClockwise ? -1f : 1f;
        float start;
        if (spanSize >= 360f) start = spanStart;
        else start = fillClockwise ? spanStart + spanSize : spanStart;
        var sweep = spanSize * amount;

        // Boundary points: where the start ray meets the rectangle, the corners passed on the way, the end ray.
        Span<Vector2> boundary = stackalloc Vector2[6];
        Span<float> cornerAt = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        var count = 0;
        boundary[count++] = OnBoundary(r, centre, start);
        var found = 0;
        ReadOnlySpan<Vector2> rectCorners = [r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax)];
        foreach (var corner in rectCorners)
        {
            var toCorner = corner - centre;
            if (toCorner.LengthSquared() < 1e-6f) continue;
            var angle = MathF.Atan2(toCorner.Y, toCorner.X) * Mathf.Rad2Deg;
            var along = ((angle - start) * direction % 360f + 360f) % 360f;
            if (along <= 1e-3f || along >= sweep - 1e-3f) continue;
            // Insertion keeps the corners in the order the sweep meets them.
            var i = found++;
            while (i > 0 && cornerAt[i - 1] > along) { cornerAt[i] = cornerAt[i - 1]; corners[i] = corners[i - 1]; i--; }
            cornerAt[i] = along;
            corners[i] = corner;
        }
        for (var i = 0; i < found; i++) boundary[count++] = corners[i];
        boundary[count++] = OnBoundary(r, centre, start + direction * sweep);

        var written = 0;
        for (var i = 0; i + 1 < count; i++)
        {
            var a = boundary[i];
            var b = boundary[i + 1];
            output[written++] = centre;
            // Sweeping clockwise gives clockwise triangles; swap so every triangle winds the same way.
            if (fillClockwise) { output[written++] = b; output[written++] = a; }
            else { output[written++] = a; output[written++] = b; }
        }
        return written;
    }

    /// <summary>Where a ray from <paramref name="centre"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 OnBoundary(Rect r, Vector2 centre, float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        var dx = MathF.Cos(radians);
        var dy = MathF.Sin(radians);
        // Rounding leaves cos 90° at about -4e-8; such a ray runs along an edge and must not stop at once.
        if (MathF.Abs(dx) < 1e-5f) dx = 0f;
        if (MathF.Abs(dy) < 1e-5f) dy = 0f;
        var t = float.PositiveInfinity;
        if (dx > 0f) t = MathF.Min(t, (r.XMax - centre.X) / dx);
        else if (dx < 0f) t = MathF.Min(t, (r.X - centre.X) / dx);
        if (dy > 0f) t = MathF.Min(t, (r.YMax - centre.Y) / dy);
        else if (dy < 0f) t = MathF.Min(t, (r.Y - centre.Y) / dy);
        if (float.IsInfinity(t)) t = 0f;
        return new Vector2(centre.X + dx * t, centre.Y + dy * t);
    }
}
