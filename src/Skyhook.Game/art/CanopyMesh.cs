using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>
/// A parachute canopy 2.6 m across: a dome of alternating white and coloured panels (coloured
/// by the material, white panels stay white), two-sided so it reads from above and below. Its
/// rim is at y = 0, its crown at y = 0.9.
/// </summary>
public static class CanopyMesh
{
    public const string Id = "meshes/canopy";

    private static readonly Color Panel = new(1f, 1f, 1f);
    private static readonly Color Stripe = new(1f, 0.42f, 0.32f);

    public static Mesh Create()
    {
        const int panels = 10;
        // (radius, height) from the crown down to the rim.
        var rings = new (float R, float Y)[] { (0f, 0.9f), (0.62f, 0.78f), (1.08f, 0.45f), (1.3f, 0f) };
        var b = new ArtBuilder();
        for (var i = 0; i < panels; i++)
        {
            var a0 = i / (float)panels * MathF.PI * 2f;
            var a1 = (i + 1) / (float)panels * MathF.PI * 2f;
            var color = i % 2 == 0 ? Panel : Stripe;
            for (var k = 1; k < rings.Length; k++)
            {
                Vector3 P(float a, int ring) => new(MathF.Cos(a) * rings[ring].R, rings[ring].Y, MathF.Sin(a) * rings[ring].R);
                if (k == 1) b.TwoSided(P(a0, 0), P(a0, 1), P(a1, 1), color);
                else
                {
                    b.TwoSided(P(a0, k - 1), P(a0, k), P(a1, k), color);
                    b.TwoSided(P(a0, k - 1), P(a1, k), P(a1, k - 1), color);
                }
            }
        }
        return b.ToMesh("canopy");
    }
}
