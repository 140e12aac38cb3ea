using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles for the game's generated meshes. Every
/// triangle gets vertices of its own, so faces stay crisp (the low-poly look) and each face can
/// carry its own colour and bone. A triangle is turned so that its front faces the direction
/// given: colliders only stop bodies on the front side, so a wrong winding would let them fall through.
/// </summary>
internal sealed class ArtBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<BoneWeight> weights = new();
    private readonly List<int> indices = new();

    /// <summary>The bone the next faces are weighted to (−1: the mesh is not skinned).</summary>
    public int Bone { get; set; } = -1;

    public int TriangleCount => indices.Count / 3;

    /// <summary>A triangle whose front faces <paramref name="outward"/>; degenerate ones are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
            face = -face;
        }
        var normal = Vector3.Normalize(face);
        foreach (var p in new[] { a, b, c })
        {
            indices.Add(positions.Count);
            positions.Add(p);
            normals.Add(normal);
            colors.Add(color);
            weights.Add(new BoneWeight(Math.Max(Bone, 0)));
        }
    }

    /// <summary>A triangle seen from both sides (thin leaves, cloth).</summary>
    public void TwoSided(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var face = Vector3.Cross(b - a, c - a);
        Triangle(a, b, c, color, face);
        Triangle(a, b, c, color, -face);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) whose front faces <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Triangle(a, b, c, color, outward);
        Triangle(a, c, d, color, outward);
    }

    /// <summary>
    /// An axis-aligned box around <paramref name="center"/> with full side lengths
    /// <paramref name="size"/>, with those of its faces that <paramref name="faces"/> names.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Color color, BoxFaces faces = BoxFaces.All)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        if (faces.HasFlag(BoxFaces.Top)) Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color, Vector3.UnitY);
        if (faces.HasFlag(BoxFaces.Bottom)) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, -Vector3.UnitY);
        if (faces.HasFlag(BoxFaces.Right)) Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, Vector3.UnitX);
        if (faces.HasFlag(BoxFaces.Left)) Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), color, -Vector3.UnitX);
        if (faces.HasFlag(BoxFaces.Front)) Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, Vector3.UnitZ);
        if (faces.HasFlag(BoxFaces.Back)) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color, -Vector3.UnitZ);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = positions.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Indices = indices.ToArray();
        if (Bone >= 0) mesh.BoneWeights = weights.ToArray();
        return mesh;
    }

    /// <summary>A colour a few percent lighter or darker, the same for the same <paramref name="seed"/>.</summary>
    public static Color Vary(Color color, int seed, float amount = 0.05f)
    {
        var f = 1f + amount * (Hash(seed) * 2f - 1f);
        return new Color(MathF.Min(1f, color.R * f), MathF.Min(1f, color.G * f), MathF.Min(1f, color.B * f), color.A);
    }

    /// <summary>A repeatable value in [0, 1) for an integer: shapes must come out the same on every run.</summary>
    public static float Hash(int seed)
    {
        unchecked
        {
            var x = (uint)seed * 0x9E3779B1u;
            x ^= x >> 15;
            x *= 0x85EBCA77u;
            x ^= x >> 13;
            return (x & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
