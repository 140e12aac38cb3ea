using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>
/// A bonus ring standing across the flight line: a torus 1 m across (tube 0.08 m thick) in the
/// x-y plane, scaled by its object, banded in the material's colour and white so it reads as a
/// sign rather than scenery.
/// </summary>
public static class RingMesh
{
    public const string Id = "meshes/ring";

    private static readonly Color Band = new(1f, 1f, 1f);
    private static readonly Color Stripe = new(1f, 0.55f, 0.2f);

    public static Mesh Create()
    {
        const int around = 24;
        const int tube = 6;
        const float r = 0.5f;
        const float t = 0.04f;
        var b = new ArtBuilder();
        Vector3 P(int i, int j)
        {
            var a = i / (float)around * MathF.PI * 2f;
            var c = j / (float)tube * MathF.PI * 2f;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            return radial * (r + t * MathF.Cos(c)) + new Vector3(0f, 0f, t * MathF.Sin(c));
        }
        for (var i = 0; i < around; i++)
        {
            var a = (i + 0.5f) / around * MathF.PI * 2f;
            var color = i / 2 % 2 == 0 ? Stripe : Band;
            for (var j = 0; j < tube; j++)
            {
                var c = (j + 0.5f) / tube * MathF.PI * 2f;
                var outward = new Vector3(MathF.Cos(a) * MathF.Cos(c), MathF.Sin(a) * MathF.Cos(c), MathF.Sin(c));
                b.Quad(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1), color, outward);
            }
        }
        return b.ToMesh("ring");
    }
}
