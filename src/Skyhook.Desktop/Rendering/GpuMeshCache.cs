using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;
using EngineMesh = Skyhook.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, once each, and again when their <see cref="EngineMesh.Version"/>
/// changes. Meshes asked for pooled go into shared <see cref="MeshPool"/>s: still ones into static
/// pools, and a mesh that has changed once (a skinned body, deformed every frame it moves) into a
/// pool for changing meshes, where its vertices are rewritten in place, so drawing it does not
/// switch to a vertex array of its own. Meshes asked for as Raylib draws them keep buffers of their own. A mesh that cannot be drawn is reported once,
/// naming its file, and drawn as a cube in the magenta stand-in material.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly MeshPool.Layout? pooling;
    private readonly List<MeshPool> pools = new();
    private readonly List<MeshPool> changingPools = new();

    /// <param name="pooling">Where the shader the pools are drawn with reads its vertices; null keeps every mesh in buffers of its own.</param>
    public GpuMeshCache(MeshPool.Layout? pooling = null)
    {
        this.pooling = pooling;
    }

    /// <summary>
    /// A mesh not drawn for this many frames gives its GPU buffers back. Level builds make new
    /// passenger meshes and drop the old ones; without this the old ones' buffers stayed for the
    /// rest of the run. One drawn again later is simply uploaded again.
    /// </summary>
    public const int IdleFramesBeforeUnload = 240;

    private readonly Dictionary<EngineMesh, GpuMesh> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> idle = new();
    private int frame;

    /// <summary>Meshes with buffers on the GPU (or a remembered failure).</summary>
    public int Count => entries.Count;

    /// <summary>Starts a drawn frame; now and then, unloads meshes that have not been drawn for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        // A failed mesh is remembered for good, so its problem is reported once.
        foreach (var (mesh, entry) in entries)
            if (!entry.Failed && frame - entry.LastUsed > IdleFramesBeforeUnload) idle.Add(mesh);
        foreach (var mesh in idle)
        {
            entries[mesh].Unload();
            entries.Remove(mesh);
        }
        idle.Clear();
    }

    /// <summary>Shared vertex arrays made so far for still meshes.</summary>
    public int PoolCount => pools.Count;

    /// <summary>Shared vertex arrays made so far for meshes that change.</summary>
    public int ChangingPoolCount => changingPools.Count;

    /// <summary>
    /// The uploaded form of <paramref name="mesh"/>, or false when it cannot be drawn (use the
    /// stand-in). <paramref name="pooled"/> asks for a range of a pool where the mesh is still
    /// (it may come with buffers of its own anyway); otherwise it has buffers of its own.
    /// </summary>
    public bool TryGet(EngineMesh mesh, out GpuMesh gpu, bool pooled = false)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new GpuMesh { Version = mesh.Version };
            entries.Add(mesh, entry);
            Check(mesh, entry);
        }
        else if (!entry.Failed && entry.Version != mesh.Version)
        {
            Refresh(mesh, entry);
        }
        entry.LastUsed = frame;
        gpu = entry;
        if (entry.Failed) return false;
        if (pooled && pooling is { } layout)
        {
            if (entry.Pool is null) Pool(mesh, entry, layout, entry.Dynamic ? changingPools : pools, entry.Dynamic);
            if (entry.Pool is not null) return true;
        }
        if (!entry.HasOwnBuffers) Upload(mesh, entry);
        return true;
    }

    /// <summary>Where a mesh came from, for messages: its asset file, or its generated id.</summary>
    public static string Describe(EngineMesh mesh) =>
        string.IsNullOrEmpty(mesh.Id) ? $"mesh '{mesh.Name}'"
        : mesh.Id.StartsWith(MeshPrimitives.IdPrefix, StringComparison.Ordinal) ? $"generated mesh '{mesh.Id}'"
        : $"content/{mesh.Id}.asset.json (mesh '{mesh.Name}')";

    /// <summary>Why a mesh cannot be drawn, or null when it can.</summary>
    public static string? Problem(EngineMesh mesh)
    {
        if (mesh.Vertices.Length == 0) return "it has no vertices";
        if (mesh.Vertices.Length > EngineMesh.MaxVertices) return $"it has {mesh.Vertices.Length} vertices, more than {EngineMesh.MaxVertices}";
        if (mesh.Indices.Length == 0 || mesh.Indices.Length % 3 != 0) return $"it has {mesh.Indices.Length} indices, not whole triangles";
        foreach (var i in mesh.Indices)
            if ((uint)i >= (uint)mesh.Vertices.Length) return $"an index ({i}) lies outside its {mesh.Vertices.Length} vertices";
        foreach (var v in mesh.Vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return "a vertex is not a finite number";
        return null;
    }

    // Marks a mesh that cannot be drawn, and says why, once.
    private static void Check(EngineMesh mesh, GpuMesh entry)
    {
        if (Problem(mesh) is not { } problem) return;
        entry.Failed = true;
        Log.Error($"{Describe(mesh)} cannot be drawn: {problem}; a magenta stand-in is drawn instead.");
    }

    private static void Pool(EngineMesh mesh, GpuMesh entry, MeshPool.Layout layout, List<MeshPool> pools, bool changing)
    {
        // Too big for any pool: it keeps buffers of its own.
        if (mesh.Vertices.Length > MeshPool.VertexCapacity || mesh.Indices.Length > MeshPool.IndexCapacity) return;
        var normals = NormalsOf(mesh);
        var colors = mesh.Colors.Length == mesh.Vertices.Length ? mesh.Colors.Select(c => RaylibConvert.Color(c)).ToArray() : [];
        foreach (var candidate in pools)
            if (Join(candidate)) return;
        var pool = new MeshPool(layout, changing);
        pools.Add(pool);
        Log.Debug($"shared vertex array {pools.Count}{(changing ? " for changing meshes" : "")} made for {Describe(mesh)}");
        Join(pool);

        bool Join(MeshPool pool)
        {
            if (!pool.TryAdd(mesh.Vertices, normals, colors, mesh.Indices, out var firstVertex, out var firstIndex)) return false;
            entry.Pool = pool;
            entry.FirstVertex = firstVertex;
            entry.FirstIndex = firstIndex;
            Uploaded(mesh, entry);
            return true;
        }
    }

    private static void Upload(EngineMesh mesh, GpuMesh entry)
    {
        var normals = NormalsOf(mesh);
        var gpu = new RlMesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * 2 * sizeof(float)));
        gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        CopyVectors(mesh.Vertices, gpu.Vertices);
        CopyVectors(normals, gpu.Normals);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            gpu.TexCoords[i * 2] = uv.X;
            gpu.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (mesh.Colors.Length == mesh.Vertices.Length)
        {
            gpu.Colors = (byte*)Raylib.MemAlloc((uint)(mesh.Vertices.Length * 4));
            for (var i = 0; i < mesh.Colors.Length; i++)
            {
                var c = RaylibConvert.Color(mesh.Colors[i]);
                gpu.Colors[i * 4] = c.R;
                gpu.Colors[i * 4 + 1] = c.G;
                gpu.Colors[i * 4 + 2] = c.B;
                gpu.Colors[i * 4 + 3] = c.A;
            }
        }
        for (var i = 0; i < mesh.Indices.Length; i++) gpu.Indices[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref gpu, entry.Dynamic);
        entry.Buffers = gpu;
        entry.HasOwnBuffers = true;
        Uploaded(mesh, entry);
    }

    // What is now on the GPU, for Refresh to tell a change it can write in place.
    private static void Uploaded(EngineMesh mesh, GpuMesh entry)
    {
        entry.VertexCount = mesh.Vertices.Length;
        entry.IndexCount = mesh.Indices.Length;
        entry.UploadedIndices = mesh.Indices;
        entry.UploadedColors = mesh.Colors;
    }

    private static Vector3[] NormalsOf(EngineMesh mesh) =>
        mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : SmoothNormals(mesh);

    private static void Refresh(EngineMesh mesh, GpuMesh entry)
    {
        // A mesh that changes once probably changes every frame (skinning): from then on it lives
        // where vertices are rewritten in place, as long as only its vertices move.
        var inPlace = entry.Dynamic && (entry.Pool is not null || entry.HasOwnBuffers)
            && mesh.Vertices.Length == entry.VertexCount && mesh.Indices.Length == entry.IndexCount
            && ReferenceEquals(mesh.Indices, entry.UploadedIndices) && ReferenceEquals(mesh.Colors, entry.UploadedColors)
            && Problem(mesh) is null;
        entry.Version = mesh.Version;
        if (inPlace)
        {
            var normals = NormalsOf(mesh);
            entry.Pool?.Rewrite(entry.FirstVertex, mesh.Vertices, normals);
            if (!entry.HasOwnBuffers) return;
            CopyVectors(mesh.Vertices, entry.Buffers.Vertices);
            CopyVectors(normals, entry.Buffers.Normals);
            Raylib.UpdateMeshBuffer(entry.Buffers, 0, entry.Buffers.Vertices, entry.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(entry.Buffers, 2, entry.Buffers.Normals, entry.VertexCount * 3 * sizeof(float), 0);
            return;
        }
        // Made again where it is next asked for: a changing pool's range, or buffers of its own.
        entry.LeavePool();
        entry.UnloadOwnBuffers();
        entry.Dynamic = true;
        Check(mesh, entry);
    }

    private static void CopyVectors(Vector3[] source, float* target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            target[i * 3] = source[i].X;
            target[i * 3 + 1] = source[i].Y;
            target[i * 3 + 2] = source[i].Z;
        }
    }

    private static Vector3[] SmoothNormals(EngineMesh mesh)
    {
        var copy = mesh.Copy();
        copy.RecalculateNormals();
        return copy.Normals;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Unload();
        entries.Clear();
        foreach (var pool in pools.Concat(changingPools)) pool.Dispose();
        pools.Clear();
        changingPools.Clear();
    }
}
