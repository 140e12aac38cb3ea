/*
 * Checks UI layout and image geometry against exact numbers: canvas scale factors, screen
 * rectangles, the world position of a label and the triangles an image is drawn with. The canvas
 * tests build a small scene with the UiFixture helpers, set properties and read the results back
 * without stepping a frame, so layout has to be up to date as soon as it is read. The image tests
 * need no canvas: they pass a rectangle and a stack buffer to GetFillTriangles, then judge the
 * vertices by area, winding and extent.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public sealed class CanvasScalerTests : UiFixture
{
    /// <summary>
    /// The blend works on the logarithms of the two ratios, not on the ratios themselves. For 2160
    /// x 960 against 1080 x 1920 they are 2 and 0.5, whose logarithms cancel at match 0.5 and give
    /// 1; a plain average would give 1.25. In the last case both ratios are 2, so the match has no
    /// influence.
    /// </summary>
    [Theory]
    // width, height, reference, match, expected factor
    [InlineData(1080, 1920, 1080, 1920, 0f, 1f)]
    [InlineData(540, 1170, 1080, 1920, 0f, 0.5f)]           // follows the width
    [InlineData(540, 1170, 1080, 1920, 1f, 0.609375f)]      // follows the height: 1170 / 1920
    [InlineData(2160, 960, 1080, 1920, 0.5f, 1f)]           // twice as wide, half as high: log blend cancels out
    [InlineData(1536, 2048, 768, 1024, 0.25f, 2f)]
    public void Scale_with_screen_size_blends_width_and_height(int width, int height, float refW, float refH, float match, float expected)
    {
        var scaler = Canvas().GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchWidthOrHeight = match;
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;

        Assert.Equal(expected, scaler.ScaleFactor, 5);
        // The canvas has to report the factor its scaler worked out, or layout and scaler would
        // disagree about the size of a unit.
        Assert.Equal(expected, scaler.GetComponent<Canvas>()!.ScaleFactor, 5);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_screen_and_a_zero_screen_keeps_the_factor_finite()
    {
        var scaler = Canvas().GetComponent<CanvasScaler>()!;
        scaler.ScaleFactor = 2f;
        Runtime.ScreenWidth = 123;
        Assert.Equal(2f, scaler.ScaleFactor);

        // The factor of 2 written above belongs to the constant mode. Reading 1 here shows that it
        // is not carried over, and that an empty screen gives neither zero nor an infinite
        // logarithm.
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        Runtime.ScreenWidth = 0;
        Runtime.ScreenHeight = 0;
        Assert.Equal(1f, scaler.ScaleFactor);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Match_is_kept_within_0_and_1(float written, float read)
    {
        var scaler = Canvas().GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = written;
        Assert.Equal(read, scaler.MatchWidthOrHeight);
    }
}

public sealed class RectTransformTests : UiFixture
{
    [Fact]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_canvas_units_scaled_to_pixels()
    {
        var canvas = Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Both ratios are 2, so the factor is 2 whatever the match is.
        scaler.ReferenceResolution = new Vector2(500, 1000); // screen 1000 x 2000: 2 pixels a unit

        var bar = new SceneObject("bar", new RectTransform
        {
            AnchorMin = new Vector2(0f, 1f),       // top edge, stretched across
            AnchorMax = new Vector2(1f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            AnchoredPosition = new Vector2(0f, -10f),
            SizeDelta = new Vector2(-40f, 50f),     // 20 units in from each side, 50 high
        });
        bar.Transform.SetParent(canvas.Transform, false);

        // In units the canvas is 500 x 1000. The width is 500 - 40 = 460, starting at 20, and the
        // top edge lies at 1000 - 10 = 990 with the bottom 50 lower at 940. Doubled, that is x 40,
        // y 1880, 920 x 100 pixels.
        var rect = ((RectTransform)bar.Transform).ScreenRect;
        Assert.Equal(new Rect(40f, 2000f - 20f - 100f, 920f, 100f), rect);
    }

    [Fact]
    public void Local_scale_shrinks_about_the_pivot_and_carries_to_children()
    {
        var canvas = Canvas();
        var panel = UiFixture.Element(canvas, "panel", 100, 100, 200, 100);
        var panelRect = (RectTransform)panel.Transform;
        // Element puts the pivot in the bottom-left corner, so moving it to the centre would shift
        // the panel. The anchored position has to be rewritten along with it to keep the panel
        // where it was.
        panelRect.Pivot = new Vector2(0.5f, 0.5f);
        panelRect.AnchoredPosition = new Vector2(200, 150); // centre stays at (200, 150)
        panel.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        var child = new SceneObject("child", new RectTransform());
        ((RectTransform)child.Transform).StretchToParent();
        // The pose is not kept, so the child takes on the panel's scale instead of being given a
        // local scale that cancels it.
        child.Transform.SetParent(panel.Transform, false);

        // The unscaled panel is 200 x 100 around (200, 150). Scaling by 0.5 and 2 makes it 100 x
        // 200 around the same point, so its corner lies at (200 - 50, 150 - 100).
        Assert.Equal(new Rect(150f, 50f, 100f, 200f), panelRect.ScreenRect);
        Assert.Equal(new Rect(150f, 50f, 100f, 200f), ((RectTransform)child.Transform).ScreenRect);
    }

    [Fact]
    public void A_world_space_label_moves_in_its_canvas_plane_with_its_anchored_position()
    {
        // A canvas over a passenger's head: a hundredth of a metre a unit, turned to face +x.
        var canvas = new SceneObject("points", new RectTransform { SizeDelta = new Vector2(240, 120) });
        Runtime.Scene.AddRoot(canvas);
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(5f, 2f, 0f);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var text = new SceneObject("text", new RectTransform { SizeDelta = new Vector2(240, 120) });
        text.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var label = text.AddComponent<TextLabel>();

        // With no anchored offset the label sits at the canvas origin, which gives the next check
        // a known starting point.
        AssertNear(new Vector3(5f, 2f, 0f), label.WorldPosition);
        ((RectTransform)text.Transform).AnchoredPosition = new Vector2(100f, 115f);
        AssertNear(canvas.Transform.TransformPoint(new Vector3(100f, 115f, 0f)), label.WorldPosition);
        // Worked out apart from TransformPoint: a turn about the y axis leaves height alone, so
        // 115 units at 0.01 add 1.15 to the canvas height of 2.
        Assert.Equal(3.15f, label.WorldPosition.Y, 4);
    }

    /// <summary>
    /// Compares by distance because the rotation and the scale leave rounding errors in the floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/// <summary>
/// Image geometry is tested on vertices alone, with y pointing up and three vertices to a triangle.
/// </summary>
public sealed class ImageFillTests : UiFixture
{
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_within_0_and_1(float written, float read)
    {
        var image = new SceneObject("i").AddComponent<Image>();
        image.FillAmount = written;
        Assert.Equal(read, image.FillAmount);
    }

    /// <summary>
    /// Linear fills are tried from origins 0 and 1 and the other methods from 0 to 3, which makes
    /// 24 cases for a linear method and 48 for a radial one. The comparison with Radial90 relies on
    /// the radial methods coming after the linear ones in the enum.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float> FillCases()
    {
        var data = new TheoryData<FillMethod, int, bool, float>();
        foreach (var method in Enum.GetValues<FillMethod>())
            for (var origin = 0; origin < 4; origin++)
                foreach (var clockwise in new[] { true, false })
                    foreach (var amount in new[] { 0f, 0.1f, 0.3f, 0.5f, 0.8f, 1f })
                        if (origin < 2 || method >= FillMethod.Radial90)
                            data.Add(method, origin, clockwise, amount);
        return data;
    }

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Filled_shape_covers_the_fill_amount_of_the_rectangle_and_stays_inside_it(FillMethod method, int origin, bool clockwise, float amount)
    {
        var image = new SceneObject("i").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        // A square keeps its corners on the 45 degree lines, which the area check below needs; the
        // offset from zero shows up vertices that ignore the rectangle's position.
        var rect = new Rect(10, 20, 200, 200);

        Span<Vector2> v = stackalloc Vector2[Image.MaxFillVertices];
        // GetFillTriangles returns the number of vertices written, and the slice keeps the unused
        // rest of the buffer out of the sum. CoveredArea also checks winding and bounds, so the
        // radial cases at 0.1, 0.3 and 0.8 are still tested though their area is not compared.
        var area = CoveredArea(rect, v[..image.GetFillTriangles(rect, v)]);
        // Radial area grows with the tangent of the angle, so it equals the amount only at whole octants here.
        if (method is FillMethod.Horizontal or FillMethod.Vertical || amount is 0f or 0.5f or 1f)
            Assert.Equal(amount * rect.Width * rect.Height, area, 0);
    }

    [Fact]
    public void Horizontal_fill_from_the_right_covers_the_right_part_and_a_simple_image_ignores_the_amount()
    {
        var image = new SceneObject("i").AddComponent<Image>();
        image.FillAmount = 0.25f;
        Span<Vector2> v = stackalloc Vector2[Image.MaxFillVertices];
        var rect = new Rect(0, 0, 100, 10);
        // The image is still a simple one here, so the amount of 0.25 must not narrow it: two
        // triangles span the whole width.
        Assert.Equal(6, image.GetFillTriangles(rect, v));
        Assert.Equal(100f, MaxX(v[..6]));
        Assert.Equal(0f, MinX(v[..6]));

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // Origin 1 is the right edge, so a quarter of 100 covers 75 to 100.
        image.FillOrigin = 1;
        image.GetFillTriangles(rect, v);
        Assert.Equal(75f, MinX(v[..6]));
        Assert.Equal(100f, MaxX(v[..6]));
    }

    /// <summary>
    /// Rounding four corners with radius r removes (4 - pi) * r * r, the square around a circle
    /// less the circle. Radius 25 takes about 537 from 20000, and the pill's 50, half the short
    /// side, about 2146.
    /// </summary>
    [Theory]
    // shape, expected area of a 200 x 100 rectangle (within 1%): the short side is 100
    [InlineData(ImageShape.Rectangle, 20000f)]
    [InlineData(ImageShape.Rounded, 20000f - (4f - MathF.PI) * 25f * 25f)]
    [InlineData(ImageShape.Pill, 20000f - (4f - MathF.PI) * 50f * 50f)]
    [InlineData(ImageShape.Card, 20000f - (4f - MathF.PI) * 7f * 7f)]
    [InlineData(ImageShape.Ellipse, MathF.PI * 100f * 50f)]
    [InlineData(ImageShape.Triangle, 10000f)]
    public void A_simple_image_fills_its_shape_inside_its_rectangle_and_a_filled_one_ignores_it(ImageShape shape, float expectedArea)
    {
        var image = new SceneObject("i").AddComponent<Image>();
        image.Shape = shape;
        var rect = new Rect(10, 20, 200, 100);
        Span<Vector2> v = stackalloc Vector2[Image.MaxFillVertices];
        var area = CoveredArea(rect, v[..image.GetFillTriangles(rect, v)]);
        // The tolerance leaves room for curves built from straight-edged triangles.
        Assert.InRange(area, expectedArea * 0.99f, expectedArea * 1.01f);

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        // Six vertices are one plain rectangle, so the shape set above no longer plays a part.
        Assert.Equal(6, image.GetFillTriangles(rect, v));
    }

    [Fact]
    public void Radial_360_from_the_bottom_clockwise_starts_on_the_left_half()
    {
        // Origin and direction are left at their defaults, which this test therefore pins down as
        // well.
        var image = new SceneObject("i").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f; // a quarter turn clockwise from straight down: the lower-left quadrant
        Span<Vector2> v = stackalloc Vector2[Image.MaxFillVertices];
        var count = image.GetFillTriangles(new Rect(0, 0, 100, 100), v);
        // The centre of the rectangle is a corner of the quadrant, so 50 itself is allowed, with a
        // little slack for rounding.
        Assert.True(MaxX(v[..count]) <= 50.001f);
        Assert.True(MaxY(v[..count]) <= 50.001f);
    }

    /// <summary>Area of the triangles, each checked to wind counter-clockwise and to lie inside the rectangle.</summary>
    private static float CoveredArea(Rect rect, ReadOnlySpan<Vector2> v)
    {
        var area = 0f;
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            // The cross product is twice the signed area, positive for a counter-clockwise turn.
            // Overlapping triangles count twice, so a sum that matches the expected area also
            // speaks against overlap.
            var cross = Cross(v[i + 1] - v[i], v[i + 2] - v[i]);
            // The small negative allowance accepts triangles of no area whose sign is only
            // rounding.
            Assert.True(cross >= -1e-2f, "triangles wind counter-clockwise");
            area += cross * 0.5f;
        }
        foreach (var p in v) Assert.True(Near(rect, p), $"vertex {p} outside");
        return area;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static bool Near(Rect r, Vector2 p) => p.X >= r.X - 1e-3f && p.X <= r.XMax + 1e-3f && p.Y >= r.Y - 1e-3f && p.Y <= r.YMax + 1e-3f;
    /// <summary>
    /// The search starts from the far end of the float range, so any vertex replaces it; an empty
    /// span returns that starting value.
    /// </summary>
    private static float MinX(ReadOnlySpan<Vector2> v) { var m = float.MaxValue; foreach (var p in v) m = MathF.Min(m, p.X); return m; }
    private static float MaxX(ReadOnlySpan<Vector2> v) { var m = float.MinValue; foreach (var p in v) m = MathF.Max(m, p.X); return m; }
    private static float MaxY(ReadOnlySpan<Vector2> v) { var m = float.MinValue; foreach (var p in v) m = MathF.Max(m, p.Y); return m; }
}
