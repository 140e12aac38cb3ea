using System.Numerics;
using EngineMesh = Skyhook.Engine.Rendering.Mesh;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// The mesh blob shadows are drawn with: a flat disc 1 m across facing up, with the outline of
/// the cylinder primitive (24 sides). A flattened cylinder looks the same from above but has four
/// times the triangles, and software GL pays for each one of every shadow. Like the cylinder's,
/// its coarser versions have 12 and 6 sides, for shadows under 40 and 12 pixels across.
/// </summary>
public static class ShadowDisc
{
    public const int Segments = 24;

    public static EngineMesh Mesh { get; } =
        Build(Segments, "shadow disc").WithCoarse(Build(12, "shadow disc (12 sides)").WithCoarse(Build(6, "shadow disc (6 sides)"), 12f), 40f);

    private static EngineMesh Build(int segments, string name)
    {
        var vertices = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var indices = new int[segments * 3];
        normals[0] = Vector3.UnitY;
        for (var i = 0; i < segments; i++)
        {
            var angle = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(angle) * 0.5f, 0f, MathF.Sin(angle) * 0.5f);
            normals[i + 1] = Vector3.UnitY;
            // Centre, then the rim against the angle: clockwise seen from above, so the front faces up.
            indices[i * 3] = 0;
            indices[i * 3 + 1] = (i + 1) % segments + 1;
            indices[i * 3 + 2] = i + 1;
        }
        var mesh = new EngineMesh { Name = name };
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Indices = indices;
        return mesh;
    }
}
