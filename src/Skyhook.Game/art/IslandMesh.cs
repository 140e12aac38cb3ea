using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>
/// Low-poly islands: a flat grass top, a grass lip, then a sand beach that runs down below the
/// water line (y = 0) so the sea cuts a shoreline into it. The small and large islands are one
/// unit across with the top at y = 1: placed with a scale, the top lies at y = scale.y and
/// reaches scale.x / scale.z out. The runway island is built at its real size instead, so its
/// beach is not stretched along the runway. The bottom is left open (it is under water). Every
/// face points up or outwards: the island's collider is this very shape, and bodies only land on
/// front faces.
/// </summary>
public static class IslandMesh
{
    public const string SmallId = "meshes/island-small";
    public const string LargeId = "meshes/island-large";
    public const string RunwayId = "meshes/island-runway";

    /// <summary>Top of the runway island, where the aircraft's wheels roll.</summary>
    public const float RunwayTop = 2.2f;

    private static readonly Color Grass = new(0.41f, 0.7f, 0.3f);
    private static readonly Color GrassLip = new(0.33f, 0.58f, 0.25f);
    private static readonly Color Sand = new(0.95f, 0.86f, 0.6f);
    private static readonly Color WetSand = new(0.84f, 0.74f, 0.5f);

    /// <summary>
    /// From the top edge outwards: how far out (in units of <c>beach</c>), how high (as a fraction
    /// of the top's height), and the colour of the band that ends there.
    /// </summary>
    private static readonly (float Out, float Y, Color Color)[] Profile =
    {
        (0f, 1.0f, Grass),
        (0.06f, 0.84f, GrassLip),
        (0.14f, 0.74f, Sand),
        (0.34f, 0.2f, Sand),
        (0.52f, -0.6f, WetSand),
    };

    public static Mesh Small() => Create("island-small", 9, 2f, 0.1f, 11, Vector2.One, 1f, 1f);

    public static Mesh Large() => Create("island-large", 14, 2f, 0.07f, 23, Vector2.One, 1f, 1f);

    /// <summary>A rounded oblong 25 m wide and 98 m long (centred on its origin), top at <see cref="RunwayTop"/>.</summary>
    public static Mesh Runway() => Create("island-runway", 24, 6f, 0.01f, 5, new Vector2(12.5f, 49f), RunwayTop, 8f);

    /// <param name="squareness">Exponent of the outline |x|^n + |z|^n = 1: 2 is round, larger is squarer.</param>
    /// <param name="wobble">How far the outline strays in and out, as a fraction of the radius.</param>
    /// <param name="halfExtents">Half size of the grass top along x and z.</param>
    /// <param name="height">Height of the top.</param>
    /// <param name="beach">Width scale of the lip and beach.</param>
    public static Mesh Create(string name, int segments, float squareness, float wobble, int seed, Vector2 halfExtents, float height, float beach)
    {
        var outline = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = (i + 0.5f) / segments * MathF.PI * 2f;
            var c = MathF.Cos(a);
            var s = MathF.Sin(a);
            var r = MathF.Pow(MathF.Pow(MathF.Abs(c), squareness) + MathF.Pow(MathF.Abs(s), squareness), -1f / squareness);
            r *= 1f + wobble * (ArtBuilder.Hash(seed * 97 + i) * 2f - 1f);
            outline[i] = new Vector2(c * r, s * r) * halfExtents;
        }
        // Outward normals of the outline at its corners, from their neighbours, so the beach keeps its width along straight sides.
        var normals = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var d = outline[(i + 1) % segments] - outline[(i + segments - 1) % segments];
            var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
            normals[i] = Vector2.Dot(n, outline[i]) < 0f ? -n : n;
        }

        Vector3 Ring(int i, int band)
        {
            var p = outline[i] + normals[i] * (Profile[band].Out * beach);
            return new Vector3(p.X, Profile[band].Y * height, p.Y);
        }

        var b = new ArtBuilder();
        var top = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            b.Triangle(top, Ring(i, 0), Ring(j, 0), ArtBuilder.Vary(Grass, seed + i, 0.03f), Vector3.UnitY);
            var mid = (normals[i] + normals[j]) * 0.5f;
            var outward = new Vector3(mid.X, 0.6f, mid.Y);
            for (var k = 1; k < Profile.Length; k++)
                b.Quad(Ring(i, k - 1), Ring(j, k - 1), Ring(j, k), Ring(i, k), ArtBuilder.Vary(Profile[k].Color, seed * 31 + i * 7 + k), outward);
        }
        return b.ToMesh(name);
    }
}
