/*
 * Builds the vertex and index arrays of a rolling ground centred on the origin, which the engine
 * scene and the raw Jitter world both load so that they collide with the same triangles.
 */
using System.Numerics;

namespace Skyhook.Bench;

/// <summary>A gently rolling n×n grid, front faces up: the ground the ragdoll benchmarks drop onto.</summary>
internal static class BenchIsland
{
    public const int Cells = 64;
    public const float CellSize = 1.5f;

    public static (Vector3[] Vertices, int[] Indices) Grid(int n = Cells, float cell = CellSize)
    {
        // Cells need one more vertex than their number along each side: 64 cells give 65 * 65 =
        // 4225 vertices.
        var vertices = new Vector3[(n + 1) * (n + 1)];
        var half = n * cell / 2f;
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                vertices[z * (n + 1) + x] = new Vector3(x * cell - half, MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f) * 0.6f, z * cell - half);
        var indices = new int[n * n * 6];
        var k = 0;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // In this order +z crossed with +x gives +y, so the face points up; swapping two
                // corners would turn it over.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return (vertices, indices);
    }
}
