using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Many still meshes in one vertex array: their positions, normals and colours side by side in
/// shared buffers and their triangles in one index buffer, each mesh's indices moved up to where
/// its vertices went. A draw of any of them is then a range of the same vertex array. On software
/// GL, a draw from a vertex array other than the last one's cost 3–5 µs more than a draw from the
/// same one, and that was most of a small draw's fixed cost; in a level nearly every draw is of
/// another mesh than the one before. Meshes that change (skinned bodies) have a pool of their
/// own whose positions and normals are rewritten in place, so the still meshes' buffers stay static.
/// </summary>
public sealed unsafe class MeshPool : IDisposable
{
    /// <summary>Every vertex a 16-bit index can reach.</summary>
    public const int VertexCapacity = 65536;

    /// <summary>Room for three indices a vertex, as flat-shaded art has.</summary>
    public const int IndexCapacity = 3 * VertexCapacity;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>Where the shader reads position, normal and vertex colour (-1 where it reads none).</summary>
    public readonly record struct Layout(int Position, int Normal, int Color);

    private readonly RangeAllocator vertices = new(VertexCapacity);
    private readonly RangeAllocator indices = new(IndexCapacity);
    private readonly uint positionBuffer, normalBuffer, colorBuffer, indexBuffer;

    /// <param name="changing">For meshes whose vertices are rewritten (<see cref="Rewrite"/>) from frame to frame.</param>
    public MeshPool(Layout layout, bool changing = false)
    {
        Changing = changing;
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        positionBuffer = AttributeBuffer(layout.Position, 3, GlFloat, 3 * sizeof(float), normalized: false, changing);
        normalBuffer = AttributeBuffer(layout.Normal, 3, GlFloat, 3 * sizeof(float), normalized: false, changing);
        colorBuffer = AttributeBuffer(layout.Color, 4, GlUnsignedByte, 4, normalized: true, dynamic: false);
        // Made with the vertex array bound, so the array keeps it as its index buffer.
        indexBuffer = Rlgl.LoadVertexBufferElement(null, IndexCapacity * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public uint VertexArray { get; }

    /// <summary>Whether this pool holds meshes that change.</summary>
    public bool Changing { get; }

    /// <summary>The instance matrices of this pool's draws, one draw at a time.</summary>
    public InstanceBuffer Instances { get; } = new();

    /// <summary>Whether no mesh is held.</summary>
    public bool IsEmpty => vertices.Available == VertexCapacity;

    /// <summary>
    /// Copies a mesh in: false, with nothing taken, when there is no room for it. Colours may be
    /// empty (the mesh is drawn white, as the shader's default colour would draw it).
    /// </summary>
    public bool TryAdd(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<RlColor> colors, ReadOnlySpan<int> meshIndices,
        out int firstVertex, out int firstIndex)
    {
        firstIndex = -1;
        firstVertex = positions.Length > 0 ? vertices.Allocate(positions.Length) : -1;
        if (firstVertex < 0) return false;
        firstIndex = meshIndices.Length > 0 ? indices.Allocate(meshIndices.Length) : -1;
        if (firstIndex < 0)
        {
            vertices.Free(firstVertex, positions.Length);
            firstVertex = -1;
            return false;
        }
        var count = positions.Length;
        fixed (Vector3* data = positions) Rlgl.UpdateVertexBuffer(positionBuffer, data, count * sizeof(Vector3), firstVertex * sizeof(Vector3));
        fixed (Vector3* data = normals) Rlgl.UpdateVertexBuffer(normalBuffer, data, count * sizeof(Vector3), firstVertex * sizeof(Vector3));
        var bytes = new RlColor[count];
        if (colors.Length == count) colors.CopyTo(bytes);
        else Array.Fill(bytes, new RlColor(255, 255, 255, 255));
        fixed (RlColor* data = bytes) Rlgl.UpdateVertexBuffer(colorBuffer, data, count * 4, firstVertex * 4);
        var moved = new ushort[meshIndices.Length];
        for (var i = 0; i < moved.Length; i++) moved[i] = (ushort)(meshIndices[i] + firstVertex);
        // Writing the index buffer binds it as the bound vertex array's: bind ours first.
        Rlgl.EnableVertexArray(VertexArray);
        fixed (ushort* data = moved) Rlgl.UpdateVertexBufferElements(indexBuffer, data, moved.Length * sizeof(ushort), firstIndex * sizeof(ushort));
        Rlgl.DisableVertexArray();
        return true;
    }

    /// <summary>
    /// Writes new positions and normals over a mesh's vertices, from <paramref name="firstVertex"/>
    /// as <see cref="TryAdd"/> placed them; its colours and triangles stay.
    /// </summary>
    public void Rewrite(int firstVertex, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        fixed (Vector3* data = positions) Rlgl.UpdateVertexBuffer(positionBuffer, data, positions.Length * sizeof(Vector3), firstVertex * sizeof(Vector3));
        fixed (Vector3* data = normals) Rlgl.UpdateVertexBuffer(normalBuffer, data, normals.Length * sizeof(Vector3), firstVertex * sizeof(Vector3));
    }

    /// <summary>Gives back what <see cref="TryAdd"/> took for a mesh.</summary>
    public void Remove(int firstVertex, int vertexCount, int firstIndex, int indexCount)
    {
        vertices.Free(firstVertex, vertexCount);
        indices.Free(firstIndex, indexCount);
    }

    // With the vertex array bound: a buffer for the whole pool, read by the shader's attribute.
    private static uint AttributeBuffer(int location, int components, int type, int bytesPerVertex, bool normalized, bool dynamic)
    {
        var id = Rlgl.LoadVertexBuffer(null, VertexCapacity * bytesPerVertex, dynamic);
        if (location >= 0)
        {
            Rlgl.SetVertexAttribute((uint)location, components, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute((uint)location);
        }
        return id;
    }

    public void Dispose()
    {
        Instances.Unload();
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexArray(VertexArray);
    }
}
