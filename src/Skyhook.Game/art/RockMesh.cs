using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>
/// A craggy sea stack one unit wide and one unit tall (from just under the water to its top),
/// narrowing upwards, with a mossy cap: scaled, it becomes the pillars the aircraft must clear.
/// A few rings of jittered corners give the broken low-poly faces.
/// </summary>
public static class RockMesh
{
    public const string Id = "meshes/rock";

    private static readonly Color Stone = new(0.58f, 0.54f, 0.52f);
    private static readonly Color DarkStone = new(0.47f, 0.44f, 0.43f);
    private static readonly Color Moss = new(0.4f, 0.62f, 0.3f);

    public static Mesh Create()
    {
        const int sides = 7;
        // (height, radius) of each ring from the foot up; the foot sits a little under the water.
        var rings = new (float Y, float R)[] { (-0.05f, 0.5f), (0.3f, 0.44f), (0.65f, 0.38f), (0.95f, 0.3f) };
        var corners = new Vector3[rings.Length, sides];
        for (var k = 0; k < rings.Length; k++)
            for (var i = 0; i < sides; i++)
            {
                var a = (i + 0.37f * k) / sides * MathF.PI * 2f;
                var r = rings[k].R * (0.85f + 0.3f * ArtBuilder.Hash(k * 13 + i));
                var y = rings[k].Y + (k == 0 ? 0f : 0.05f * (ArtBuilder.Hash(k * 7 + i * 3) - 0.5f));
                corners[k, i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            }

        var b = new ArtBuilder();
        for (var k = 1; k < rings.Length; k++)
            for (var i = 0; i < sides; i++)
            {
                var j = (i + 1) % sides;
                var color = ArtBuilder.Vary((i + k) % 3 == 0 ? DarkStone : Stone, k * 17 + i, 0.06f);
                var mid = (corners[k - 1, i] + corners[k, j]) * 0.5f;
                var outward = new Vector3(mid.X, 0.1f, mid.Z);
                b.Triangle(corners[k - 1, i], corners[k - 1, j], corners[k, j], color, outward);
                b.Triangle(corners[k - 1, i], corners[k, j], corners[k, i], ArtBuilder.Vary(color, k * 5 + i, 0.04f), outward);
            }
        var cap = new Vector3(0f, 1f, 0f);
        var last = rings.Length - 1;
        for (var i = 0; i < sides; i++)
            b.Triangle(cap, corners[last, i], corners[last, (i + 1) % sides], ArtBuilder.Vary(Moss, i, 0.08f), Vector3.UnitY);
        return b.ToMesh("rock");
    }
}
