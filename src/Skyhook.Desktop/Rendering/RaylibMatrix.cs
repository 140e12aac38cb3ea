using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Matrix arithmetic as Raylib's own C code does it, on matrices in Raylib's layout (the
/// transpose of System.Numerics'). A view-projection made here matches, bit for bit, the one
/// Raylib's draws hand the shader, so a draw of ours and one of Raylib's cover the same pixels;
/// System.Numerics may sum in another order or fuse multiply-adds.
/// </summary>
public static class RaylibMatrix
{
    /// <summary>Raylib's MatrixMultiply(left, right): left applied first, then right.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 left, in Matrix4x4 right)
    {
        var l = Elements(in left);
        var r = Elements(in right);
        var result = new Matrix4x4();
        var o = MemoryMarshal.CreateSpan(ref result.M11, 16);
        // Raylib's element mN is column N / 4, row N % 4; it sits at (N % 4) * 4 + N / 4 here.
        for (var column = 0; column < 4; column++)
        for (var row = 0; row < 4; row++)
        {
            // Summed left to right in single precision, term by term, as the C source reads.
            var sum = l[At(column * 4)] * r[At(row)];
            sum += l[At(column * 4 + 1)] * r[At(4 + row)];
            sum += l[At(column * 4 + 2)] * r[At(8 + row)];
            sum += l[At(column * 4 + 3)] * r[At(12 + row)];
            o[At(column * 4 + row)] = sum;
        }
        return result;
    }

    private static int At(int raylibIndex) => raylibIndex % 4 * 4 + raylibIndex / 4;

    private static ReadOnlySpan<float> Elements(in Matrix4x4 m) => MemoryMarshal.CreateReadOnlySpan(ref Unsafe.AsRef(in m.M11), 16);
}
