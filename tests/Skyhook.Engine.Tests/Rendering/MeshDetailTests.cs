/*
 * Checks the chains of ever coarser meshes that replace a mesh when it is drawn small. WithCoarse
 * links a mesh to its next coarser one with a size in pixels and returns the finer mesh, and
 * ForPixels walks those links. The first tests use empty named meshes, the later ones follow
 * Coarse through the built-in primitives down to the end of each chain.
 */
using System.Numerics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

/// <summary>Coarser stand-ins for small sizes: the choice by size, the rules for a chain, and the primitives' own chains.</summary>
public sealed class MeshDetailTests
{
    private static Mesh Named(string name) => new() { Name = name };

    [Theory]
    [InlineData(500f, "fine")]
    [InlineData(64f, "fine")]     // at the size itself the finer mesh still draws
    [InlineData(63.9f, "coarse")]
    [InlineData(16f, "coarse")]
    [InlineData(15f, "coarsest")]
    [InlineData(0f, "coarsest")]
    public void The_coarsest_version_whose_size_an_object_is_under_is_drawn(float pixels, string drawn)
    {
        // Built from the inside out: fine gives way below 64 pixels, coarse below 16. So 63.9 is
        // under 64 but not 16 and gives coarse, while 15 is under both and gives coarsest.
        var fine = Named("fine").WithCoarse(Named("coarse").WithCoarse(Named("coarsest"), 16f), 64f);
        Assert.Equal(drawn, fine.ForPixels(pixels).Name);
    }

    [Fact]
    public void A_chain_must_step_down_in_size_and_never_loop()
    {
        var fine = Named("fine");
        var coarse = Named("coarse");
        // Assert.Throws wants the exact type, so these rule breaches must not surface as the
        // derived ArgumentOutOfRangeException, which is kept for sizes that are invalid in
        // themselves.
        Assert.Throws<ArgumentException>(() => fine.WithCoarse(fine, 10f));
        // Equal sizes are refused too: the next link's size must be strictly smaller.
        Assert.Throws<ArgumentException>(() => fine.WithCoarse(Named("c").WithCoarse(Named("cc"), 20f), 20f));
        fine.WithCoarse(coarse, 30f);
        // Would close the loop fine, coarse, fine, made possible by the valid link just above.
        Assert.Throws<ArgumentException>(() => coarse.WithCoarse(fine, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Named("m").WithCoarse(Named("n"), 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Named("m").WithCoarse(Named("n"), float.NaN));
        Assert.Same(fine, fine.ForPixels(float.PositiveInfinity));
    }

    public static TheoryData<string> Round() => new() { "sphere", "cylinder", "cone", "capsule" };

    [Theory]
    [MemberData(nameof(Round))]
    public void Each_coarser_primitive_has_the_same_size_faces_outward_and_fewer_triangles(string name)
    {
        var fine = MeshPrimitives.Get(name)!;
        Assert.NotNull(fine.Coarse);
        // Each round compares a mesh with its direct successor, while size and id are held against
        // the finest.
        for (Mesh finer = fine, coarse; finer.Coarse is not null; finer = coarse)
        {
            coarse = finer.Coarse;
            Assert.Equal(fine.Id, coarse.Id);
            Assert.InRange(coarse.TriangleCount, 8, finer.TriangleCount / 2);
            // Corners on the same circles: the size along y is exact, across it can only shrink a little.
            Assert.Equal(fine.Bounds.Max.Y - fine.Bounds.Min.Y, coarse.Bounds.Max.Y - coarse.Bounds.Min.Y, 4);
            Assert.InRange(coarse.Bounds.Max.X - coarse.Bounds.Min.X, 0.85f, 1.0001f);
            for (var t = 0; t < coarse.Indices.Length; t += 3)
            {
                var a = coarse.Vertices[coarse.Indices[t]];
                var b = coarse.Vertices[coarse.Indices[t + 1]];
                var c = coarse.Vertices[coarse.Indices[t + 2]];
                // The cross product points to the side the winding faces. Its dot with the
                // centroid is positive when that side looks away from the origin, which works
                // because these shapes surround it.
                var front = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0, $"{coarse.Name}: triangle {t / 3} faces inward");
                Assert.True(Vector3.Dot(coarse.Normals[coarse.Indices[t]], front) > 0, $"{coarse.Name}: normal of triangle {t / 3} points inward");
            }
        }
    }

    // Triangles as corner triples turned to start at their smallest corner, so the same triangle compares equal however its corners are listed.
    private static HashSet<(Vector3, Vector3, Vector3)> UpFacing(Mesh mesh, float lift)
    {
        var set = new HashSet<(Vector3, Vector3, Vector3)>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var p = new[] { mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]] };
            // Drops side walls, whose cross product has no upward part, and downward faces.
            if (Vector3.Cross(p[1] - p[0], p[2] - p[0]).Y <= 0f) continue;
            for (var i = 0; i < 3; i++) p[i] += new Vector3(0, lift, 0);
            var first = Array.IndexOf(p, p.MinBy(v => (v.X, v.Y, v.Z)));
            // Reading on cyclically keeps the winding: with the smallest corner at index 2 the
            // order is 2, 0, 1. A triangle wound the other way stays different.
            set.Add((p[first], p[(first + 1) % 3], p[(first + 2) % 3]));
        }
        return set;
    }

    [Fact]
    public void The_disc_is_the_cylinders_top_alone_with_the_same_sides_at_the_same_sizes()
    {
        Mesh? disc = MeshPrimitives.Disc, cylinder = MeshPrimitives.Cylinder;
        for (; cylinder is not null; disc = disc.Coarse, cylinder = cylinder.Coarse)
        {
            Assert.NotNull(disc);
            Assert.Equal(cylinder.CoarseBelowPixels, disc.CoarseBelowPixels);
            var top = UpFacing(cylinder, -1f); // the cylinder's top cap lies at y = 1
            // The set holds only distinct upward triangles, so this count and the equality below
            // together leave no room for extra, repeated or downward ones in the disc.
            Assert.Equal(top.Count, disc.TriangleCount);
            Assert.Equal(top, UpFacing(disc, 0f));
        }
        // The loop ends with the cylinder's chain, so a disc chain with more steps would leave a
        // mesh here; one with fewer fails inside the loop.
        Assert.Null(disc);
    }

    [Fact]
    public void Flat_and_tiny_primitives_have_no_coarser_version()
    {
        Assert.Null(MeshPrimitives.Cube.Coarse);
        Assert.Null(MeshPrimitives.Plane.Coarse);
        Assert.Null(MeshPrimitives.LowPoly.Coarse);
    }
}
