using System.Numerics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Art;

namespace Skyhook.Game.Tests.Content;

/// <summary>The game's generated meshes as content gets them: by id, drawable, and wound the way colliders and culling need.</summary>
public sealed class GeneratedArtTests
{
    public static readonly TheoryData<string> Ids = new(GeneratedArt.Meshes.Keys);

    private static Mesh Get(string id) => GameContent.Open(GameContent.FindRoot()).GetAsset<Mesh>(id);

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal)> Triangles(Mesh mesh)
    {
        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3) yield return (v[i[t]], v[i[t + 1]], v[i[t + 2]], mesh.Normals[i[t]]);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_mesh_is_shared_by_id_lit_by_its_faces_and_small(string id)
    {
        var mesh = Get(id);
        Assert.Equal(id, mesh.Id);
        Assert.InRange(mesh.TriangleCount, 4, 2000);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        // Flat shading: each face's normal is the one its winding gives, so the lit side is the drawn side.
        foreach (var (a, b, c, n) in Triangles(mesh))
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), n) > 0.999f, $"{id}: a face lit from behind");
    }

    [Theory]
    [InlineData(IslandMesh.SmallId)]
    [InlineData(IslandMesh.LargeId)]
    [InlineData(IslandMesh.RunwayId)]
    [InlineData(RockMesh.Id)]
    public void Landforms_face_up_and_out_so_bodies_land_on_them(string id)
    {
        var mesh = Get(id);
        var (min, max) = mesh.Bounds;
        var centre = (min + max) * 0.5f;
        foreach (var (a, b, c, n) in Triangles(mesh))
        {
            var middle = (a + b + c) / 3f;
            var outward = new Vector3(middle.X - centre.X, 0f, middle.Z - centre.Z);
            Assert.True(n.Y > 0.999f || Vector3.Dot(n, outward) > 0f, $"{id}: the face at {middle} points {n}, inwards");
            if (id != RockMesh.Id) Assert.True(n.Y > -0.2f, $"{id}: the face at {middle} points {n}, down"); // beaches never overhang
        }
    }

    [Fact]
    public void The_island_tops_are_flat_at_their_height()
    {
        foreach (var (id, top) in new[] { (IslandMesh.SmallId, 1f), (IslandMesh.LargeId, 1f), (IslandMesh.RunwayId, IslandMesh.RunwayTop) })
        {
            var mesh = Get(id);
            Assert.Equal(top, mesh.Bounds.Max.Y, 4);
            Assert.Contains(Triangles(mesh), t => t.Normal.Y > 0.999f && t.A.Y == top);
        }
        var runway = Get(IslandMesh.RunwayId).Bounds;
        // The strip, x -9..9 and z -20..70, fits on the top of a copy placed at z = 25.
        Assert.True(runway.Max.X > 12f && runway.Max.Z - 25f > -20f && runway.Min.Z + 25f < -20f && runway.Max.Z + 25f > 70f);
    }
}

/// <summary>
/// A far palm is drawn with its coarser versions: they must look like it from afar (same size,
/// same colours, lit from the front) and be worth swapping in.
/// </summary>
public sealed class PalmDetailTests
{
    // Green faces' area, each blade counted once (they are two-sided).
    private static float LeafArea(Mesh mesh)
    {
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            if (mesh.Colors[mesh.Indices[t]].G > 0.5f) area += Vector3.Cross(b - a, c - a).Length() * 0.25f;
        }
        return area;
    }

    [Fact]
    public void Each_coarser_palm_keeps_the_size_and_colours_with_fewer_triangles()
    {
        var fine = PalmMesh.Create();
        var colours = fine.Colors.ToHashSet();
        var steps = 0;
        for (Mesh finer = fine, coarse; finer.Coarse is not null; finer = coarse, steps++)
        {
            coarse = finer.Coarse;
            Assert.InRange(coarse.TriangleCount, 1, finer.TriangleCount - 1);
            // Within 10 cm of the fine palm's bounds (4.5 m tall), well under a pixel at the sizes used.
            Assert.True(Vector3.Distance(coarse.Bounds.Min, fine.Bounds.Min) < 0.1f && Vector3.Distance(coarse.Bounds.Max, fine.Bounds.Max) < 0.1f,
                $"{coarse.Name}: bounds {coarse.Bounds} against {fine.Bounds}");
            Assert.All(coarse.Colors, c => Assert.Contains(c, colours));
            // The leaves cover about as much as the fine ones do: thinner fronds would thin the crown.
            Assert.InRange(LeafArea(coarse) / LeafArea(fine), 0.8f, 1.1f);
            for (var t = 0; t < coarse.Indices.Length; t += 3)
            {
                var (a, b, c) = (coarse.Vertices[coarse.Indices[t]], coarse.Vertices[coarse.Indices[t + 1]], coarse.Vertices[coarse.Indices[t + 2]]);
                Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), coarse.Normals[coarse.Indices[t]]) > 0.999f, $"{coarse.Name}: a face lit from behind");
            }
        }
        Assert.Equal(2, steps);
        Assert.True(fine.ForPixels(20f).TriangleCount < fine.TriangleCount / 2, "a palm 20 pixels across is drawn with under half the triangles");
        Assert.Same(fine, fine.ForPixels(200f));
    }
}
