using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Triangle geometry shared by renderers and colliders. Indices are 16-bit in the window, so a
/// mesh holds at most 65,535 vertices. <see cref="Version"/> grows with every change so that
/// anything that caches an uploaded or baked copy knows to refresh it.
/// </summary>
public sealed partial class Mesh : Asset
{
    public const int MaxVertices = 65535;

    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private int[] indices = Array.Empty<int>();

    public string Name { get; set; } = "mesh";

    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            if (value.Length > MaxVertices) throw new ArgumentException($"Mesh '{Name}' has {value.Length} vertices; at most {MaxVertices} are allowed.");
            vertices = value;
            Changed();
        }
    }

    public Vector3[] Normals { get => normals; set { normals = value; Changed(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value; Changed(); } }

    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] Colors { get => colors; set { colors = value; Changed(); } }

    /// <summary>Three indices a triangle; front faces wind clockwise seen from outside in our left-handed space.</summary>
    public int[] Indices
    {
        get => indices;
        set
        {
            foreach (var i in value)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{Name}' has an index {i} outside its {vertices.Length} vertices.");
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}' has {value.Length} indices, not a multiple of three.");
            indices = value;
            Changed();
        }
    }

    public int TriangleCount => indices.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public void Changed()
    {
        Version++;
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = (min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            n[indices[t]] += face;
            n[indices[t + 1]] += face;
            n[indices[t + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        normals = n;
        Changed();
    }

    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh { Name = name ?? Name, Id = Id };
        copy.vertices = (Vector3[])vertices.Clone();
        copy.normals = (Vector3[])normals.Clone();
        copy.uvs = (Vector2[])uvs.Clone();
        copy.colors = (Color[])colors.Clone();
        copy.indices = (int[])indices.Clone();
        CopyExtrasTo(copy);
        copy.Changed();
        return copy;
    }

    partial void CopyExtrasTo(Mesh copy);
}
