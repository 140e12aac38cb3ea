using System.Numerics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Physics;

internal static class MeshFixtures
{
    /// <summary>A flat n×n grid of squares of <paramref name="cell"/> units in the xz plane at y = 0, centred, facing up.</summary>
    public static Mesh Grid(int n, float cell)
    {
        var vertices = new List<Vector3>();
        var half = n * cell / 2f;
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                vertices.Add(new Vector3(x * cell - half, 0, z * cell - half));
        var indices = new List<int>();
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // Clockwise seen from above: front faces up.
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new Mesh { Name = "grid", Vertices = vertices.ToArray() };
        mesh.Indices = indices.ToArray();
        return mesh;
    }
}
