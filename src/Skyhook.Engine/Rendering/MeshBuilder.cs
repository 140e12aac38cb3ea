using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for generated meshes. Triangles are turned to face the way
/// given (or away from the origin, for convex shapes centred on it), so generators need not get
/// every winding right by hand; degenerate ones (poles of a sphere) are dropped.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int Count => positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle whose front faces <paramref name="outward"/>; a zero vector means away from the origin.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-12f) return;
        var reference = outward == Vector3.Zero ? (pa + positions[b] + positions[c]) / 3f : outward;
        if (Vector3.Dot(face, reference) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public Mesh ToMesh()
    {
        var mesh = new Mesh { Vertices = positions.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Uvs = uvs.ToArray();
        mesh.Indices = indices.ToArray();
        return mesh;
    }
}
