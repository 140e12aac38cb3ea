/*
 * Checks the built-in meshes at full detail: lookup by name, overall size, and that triangles and
 * normals face outward. Size and facing are computed from the mesh data and compared with a table
 * of expected widths and heights.
 */
using System.Numerics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public sealed class MeshPrimitivesTests
{
    public static TheoryData<string, float, float> Sizes() => new()
    {
        // name, width across x, height along y
        { "cube", 1f, 1f }, { "sphere", 1f, 1f }, { "cylinder", 1f, 2f }, { "cone", 1f, 1f },
        { "plane", 1f, 0f }, { "capsule", 1f, 2f }, { "lowpoly", 0.85f, 0.85f }, { "disc", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_primitive_has_its_size_faces_outward_and_has_outward_normals(string name, float width, float height)
    {
        var mesh = MeshPrimitives.Get("primitives/" + name)!;
        Assert.Equal("primitives/" + name, mesh.Id);
        // The bare name and the prefixed one must give the same shared instance.
        Assert.Same(mesh, MeshPrimitives.Get(name));
        Assert.Equal(width, mesh.Bounds.Max.X - mesh.Bounds.Min.X, 1);
        Assert.Equal(height, mesh.Bounds.Max.Y - mesh.Bounds.Min.Y, 2);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);

        // A flat mesh at y = 0 has centroids in its own plane, so measured from the origin the dot
        // product would be 0. From one unit below, an upward face gives a positive value.
        var reference = height == 0f ? new Vector3(0, -1, 0) : Vector3.Zero; // a point behind every face
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            var front = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(front, centroid - reference) > 0, $"{name}: triangle {t / 3} faces inward");
            // Only the normal at each triangle's first corner is compared.
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t]], front) > 0, $"{name}: normal of triangle {t / 3} points inward");
        }
    }

    [Fact]
    public void The_low_poly_ball_is_a_few_dozen_triangles_and_unknown_names_give_nothing()
    {
        Assert.Equal(20, MeshPrimitives.LowPoly.TriangleCount);
        Assert.Null(MeshPrimitives.Get("teapot"));
    }
}
