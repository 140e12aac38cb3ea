using System.Numerics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Art;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// A small passenger is drawn with the coarse body: only faces of the fine one, rigged the same,
/// and what it leaves out must not show by half a pixel at the sizes it is drawn at.
/// </summary>
public sealed class PassengerDetailTests
{
    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Engine.Maths.Color Color, int Bone);

    private static List<Face> Faces(Mesh mesh)
    {
        var faces = new List<Face>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (i, j, k) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            faces.Add(new Face(mesh.Vertices[i], mesh.Vertices[j], mesh.Vertices[k], mesh.Colors[i], mesh.BoneWeights[i].boneIndex0));
        }
        return faces;
    }

    private static float HalfPixel(Mesh fine) => (fine.Bounds.Max - fine.Bounds.Min).Length() / fine.CoarseBelowPixels * 0.5f;

    private static float DistanceToBox(Vector3 p, PassengerMesh.Part part) =>
        (Vector3.Max(Vector3.Max(part.Min - p, p - part.Max), Vector3.Zero)).Length();

    private static bool OnSurface(Vector3 p, PassengerMesh.Part part) =>
        DistanceToBox(p, part) < 1e-4f && Enumerable.Range(0, 3).Any(axis => MathF.Abs(p[axis] - part.Min[axis]) < 1e-4f || MathF.Abs(p[axis] - part.Max[axis]) < 1e-4f);

    [Fact]
    public void The_coarse_body_is_faces_of_the_fine_one_rigged_the_same()
    {
        var fine = PassengerMesh.Create();
        var coarse = fine.Coarse!;
        Assert.Equal(PassengerMesh.CoarseBelowPixels, fine.CoarseBelowPixels);
        Assert.Same(coarse, fine.ForPixels(PassengerMesh.CoarseBelowPixels - 1f));
        Assert.Same(fine, fine.ForPixels(PassengerMesh.CoarseBelowPixels));
        Assert.True(coarse.IsSkinned);
        Assert.Equal(fine.BindPoses, coarse.BindPoses);
        Assert.InRange(coarse.TriangleCount, 1, fine.TriangleCount * 4 / 5);

        // Same corners, colour and bone as a face of the fine body: nothing moves or changes colour.
        var fineFaces = Faces(fine).ToHashSet();
        Assert.All(Faces(coarse), face => Assert.Contains(face, fineFaces));
        // Its bounds stray from the fine body's by under half a pixel where it is drawn.
        Assert.True(Vector3.Distance(coarse.Bounds.Min, fine.Bounds.Min) < HalfPixel(fine) && Vector3.Distance(coarse.Bounds.Max, fine.Bounds.Max) < HalfPixel(fine),
            $"bounds {coarse.Bounds} against {fine.Bounds}");
    }

    [Fact]
    public void Every_face_left_out_lies_within_half_a_pixel_of_another_part_or_is_of_one_thinner_than_that()
    {
        var fine = PassengerMesh.Create();
        var tolerance = HalfPixel(fine);
        var kept = Faces(fine.Coarse!).ToHashSet();
        var parts = PassengerMesh.Parts;
        var solid = parts.Where(p => MathF.Min(p.Size.X, MathF.Min(p.Size.Y, p.Size.Z)) >= tolerance).ToList();
        var left = Faces(fine).Where(f => !kept.Contains(f)).ToList();
        Assert.NotEmpty(left);
        foreach (var face in left)
        {
            var centre = (face.A + face.B + face.C) / 3f;
            var own = parts.Single(p => p.Bone == face.Bone && p.Color == face.Color && OnSurface(centre, p));
            if (!solid.Contains(own)) continue; // a part thinner than half a pixel goes as a whole
            // Points across the face, corners included: each within half a pixel of a part that stays.
            for (var u = 0; u <= 4; u++)
                for (var v = 0; v <= 4 - u; v++)
                {
                    var p = face.A + (face.B - face.A) * (u / 4f) + (face.C - face.A) * (v / 4f);
                    Assert.True(solid.Any(other => other != own && DistanceToBox(p, other) <= tolerance + 1e-5f),
                        $"the face of the part at {own.Center} shows at {p}, more than {tolerance} m from any other part");
                }
        }
    }
}
