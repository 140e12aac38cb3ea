using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// One mesh's buffers on the GPU, as <see cref="GpuMeshCache"/> keeps them: its vertex array and,
/// once it has been drawn instanced by <see cref="InstancedDraws"/>, a buffer of instance
/// matrices of its own that the vertex array reads them from.
/// </summary>
public sealed class GpuMesh
{
    /// <summary>Raylib's view of the mesh: the vertex array and its buffers (empty when it cannot be drawn).</summary>
    public RlMesh Buffers { get; internal set; }

    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }

    internal int Version;
    internal bool Failed;
    internal bool Dynamic;
    internal int LastUsed;

    /// <summary>The buffer instance matrices are written to before each draw (0 until the first).</summary>
    internal uint InstanceBuffer;

    /// <summary>Matrices <see cref="InstanceBuffer"/> holds room for.</summary>
    internal int InstanceCapacity;

    /// <summary>
    /// Whether the vertex array's instance attributes point at <see cref="InstanceBuffer"/>.
    /// Raylib's own instanced draw points them at a buffer it deletes afterwards, and a fresh
    /// upload makes a new vertex array, so either clears it.
    /// </summary>
    internal bool InstanceAttributesSet;

    /// <summary>Gives back the vertex array and its buffers, keeping the instance buffer for a new upload.</summary>
    internal void UnloadBuffers()
    {
        if (VertexCount > 0) Raylib.UnloadMesh(Buffers);
        Buffers = default;
        VertexCount = 0;
        IndexCount = 0;
        InstanceAttributesSet = false;
    }

    /// <summary>Gives back everything on the GPU.</summary>
    internal void Unload()
    {
        UnloadBuffers();
        if (InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(InstanceBuffer);
        InstanceBuffer = 0;
        InstanceCapacity = 0;
    }
}
