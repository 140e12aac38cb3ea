using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>
/// A palm tree about 4.5 m tall in one mesh: a leaning, ringed trunk and a crown of drooping
/// fronds (two-sided, since the camera sees them from above and below), plus a few coconuts.
/// Trunk and leaf colours are in the vertex colours, so one white material draws it all.
/// </summary>
public static class PalmMesh
{
    public const string Id = "meshes/palm";

    private static readonly Color Trunk = new(0.6f, 0.42f, 0.25f);
    private static readonly Color TrunkRing = new(0.5f, 0.34f, 0.2f);
    private static readonly Color Leaf = new(0.22f, 0.62f, 0.26f);
    private static readonly Color LeafLight = new(0.32f, 0.74f, 0.3f);
    private static readonly Color Nut = new(0.42f, 0.28f, 0.14f);

    // Along a frond's ridge, from the crown out: share of its length and half-width there; the
    // blade is widest in its first half. The fine blade is 10 cm wide at the crown and 4 cm at the
    // tip; pointed ones narrow to nothing there, which leaves one triangle a side at each end.
    private static readonly (float T, float Width)[] FineBlade = [(0f, 0.05f), (1f / 3f, 0.42f), (2f / 3f, 0.34f), (1f, 0.02f)];
    private static readonly (float T, float Width)[] PointedBlade = [(0f, 0f), (1f / 3f, 0.42f), (2f / 3f, 0.34f), (1f, 0f)];
    // Bent once, a little wider there, so that it covers about what the fine blade does.
    private static readonly (float T, float Width)[] BentOnceBlade = [(0f, 0f), (0.45f, 0.5f), (1f, 0f)];

    /// <summary>
    /// The palm, with simpler versions of itself for when it is only a few dozen pixels across;
    /// they keep its outline and colours to within about a pixel there (its bounds are 8 m across,
    /// so a pixel is 6 cm of a palm 128 pixels across, 33 cm at 24): pointed fronds, and at the
    /// smallest, fronds bent once instead of twice (the droop and the edges stray by under 11 cm)
    /// and no coconuts, each smaller than a pixel by then. The trunk keeps its five sides: with
    /// fewer, its lit and shaded sides split differently, which shows even a few pixels wide.
    /// </summary>
    public static Mesh Create() =>
        Build(FineBlade, nuts: true, "palm")
            .WithCoarse(Build(PointedBlade, nuts: true, "palm (coarse)")
                .WithCoarse(Build(BentOnceBlade, nuts: false, "palm (coarsest)"), 24f), 128f);

    private static Mesh Build((float T, float Width)[] blade, bool nuts, string name)
    {
        var b = new ArtBuilder();
        const int sides = 5;
        const int segments = 5;
        const float height = 4.2f;
        Vector3 Spine(float t) => new(0.7f * t * t, height * t, 0f);
        for (var s = 0; s < segments; s++)
        {
            float t0 = s / (float)segments, t1 = (s + 1) / (float)segments;
            float r0 = 0.2f - 0.07f * t0, r1 = 0.2f - 0.07f * t1;
            var c0 = Spine(t0);
            var c1 = Spine(t1);
            for (var i = 0; i < sides; i++)
            {
                var a0 = i / (float)sides * MathF.PI * 2f;
                var a1 = (i + 1) / (float)sides * MathF.PI * 2f;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                b.Quad(c0 + d0 * r0, c0 + d1 * r0, c1 + d1 * r1, c1 + d0 * r1, s % 2 == 0 ? Trunk : TrunkRing, d0 + d1);
            }
        }
        var crown = Spine(1f);
        const int fronds = 7;
        var points = blade.Length;
        var ridge = new Vector3[points];
        for (var f = 0; f < fronds; f++)
        {
            var a = (f + 0.3f * ArtBuilder.Hash(f)) / fronds * MathF.PI * 2f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = Vector3.Cross(Vector3.UnitY, dir);
            var length = 1.9f + 0.5f * ArtBuilder.Hash(f + 40);
            // Up and out, then drooping.
            for (var k = 0; k < points; k++)
            {
                var t = blade[k].T;
                ridge[k] = crown + dir * (length * t) + Vector3.UnitY * (0.55f * t - 1.3f * t * t);
            }
            var color = f % 2 == 0 ? Leaf : LeafLight;
            for (var k = 0; k < points - 1; k++)
            {
                var (w0, w1) = (blade[k].Width, blade[k + 1].Width);
                var l0 = ridge[k] + side * w0 - Vector3.UnitY * 0.12f * w0;
                var r0 = ridge[k] - side * w0 - Vector3.UnitY * 0.12f * w0;
                var l1 = ridge[k + 1] + side * w1;
                var r1 = ridge[k + 1] - side * w1;
                b.TwoSided(ridge[k], l0, l1, color);
                b.TwoSided(ridge[k], l1, ridge[k + 1], color);
                b.TwoSided(ridge[k], r1, r0, ArtBuilder.Vary(color, f * 3 + k, 0.08f));
                b.TwoSided(ridge[k], ridge[k + 1], r1, ArtBuilder.Vary(color, f * 3 + k, 0.08f));
            }
        }
        if (nuts)
            for (var n = 0; n < 3; n++)
            {
                var a = n / 3f * MathF.PI * 2f;
                b.Box(crown + new Vector3(MathF.Cos(a) * 0.18f, -0.2f, MathF.Sin(a) * 0.18f), new Vector3(0.2f, 0.2f, 0.2f), Nut);
            }
        return b.ToMesh(name);
    }
}
