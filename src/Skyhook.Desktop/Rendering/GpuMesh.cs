using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// One mesh on the GPU, as <see cref="GpuMeshCache"/> keeps it: a range of a shared
/// <see cref="MeshPool"/> (still meshes, for the 3D pass's own draws), and/or buffers and a vertex
/// array of its own as Raylib uploads them (meshes too big for a pool, and Raylib's own draws).
/// A mesh that has changed once is pooled with the other meshes that change.
/// </summary>
public sealed class GpuMesh
{
    /// <summary>Raylib's upload of the mesh (empty unless <see cref="HasOwnBuffers"/>).</summary>
    public RlMesh Buffers { get; internal set; }

    public bool HasOwnBuffers { get; internal set; }

    /// <summary>The pool holding the mesh, or null.</summary>
    public MeshPool? Pool { get; internal set; }

    /// <summary>Where the mesh's indices start in its pool's index buffer.</summary>
    public int FirstIndex { get; internal set; }

    internal int FirstVertex;

    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }

    /// <summary>The instance matrices of draws from the mesh's own vertex array.</summary>
    internal InstanceBuffer Instances { get; } = new();

    // The arrays whose contents are on the GPU: a change that only moves vertices is written over
    // them in place, one that brings other triangles or colours uploads the mesh again.
    internal int[]? UploadedIndices;
    internal Skyhook.Engine.Maths.Color[]? UploadedColors;

    internal int Version;
    internal bool Failed;
    internal bool Dynamic;
    internal int LastUsed;

    /// <summary>Gives back the mesh's own vertex array and buffers.</summary>
    internal void UnloadOwnBuffers()
    {
        if (HasOwnBuffers) Raylib.UnloadMesh(Buffers);
        Buffers = default;
        HasOwnBuffers = false;
        // Attributes set in a vertex array that is gone; a new upload makes a new one.
        Instances.AttributesSet = false;
    }

    /// <summary>Gives the mesh's range of its pool back.</summary>
    internal void LeavePool()
    {
        Pool?.Remove(FirstVertex, VertexCount, FirstIndex, IndexCount);
        Pool = null;
    }

    /// <summary>Gives back everything on the GPU.</summary>
    internal void Unload()
    {
        LeavePool();
        UnloadOwnBuffers();
        Instances.Unload();
        VertexCount = 0;
        IndexCount = 0;
    }
}
