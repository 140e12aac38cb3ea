using System.Numerics;
using EngineMaterial = Skyhook.Engine.Material;
using EngineMesh = Skyhook.Engine.Mesh;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// This frame's mesh draws grouped by mesh and material, so each group is one instanced draw.
/// Groups and their matrix arrays live on from frame to frame: a steady scene allocates nothing.
/// </summary>
public sealed class MeshBatches
{
    public sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        public EngineMesh Mesh { get; } = mesh;
        public EngineMaterial Material { get; } = material;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> lookup = new();
    private readonly List<Batch> batches = new();
    // Neighbouring objects mostly share mesh and material (crowds, tiles): skip the lookup for them.
    private Batch? last;

    /// <summary>Groups in the order they were first seen; empty ones are kept for the next frame.</summary>
    public IReadOnlyList<Batch> All => batches;

    public void Clear()
    {
        for (var i = 0; i < batches.Count; i++) batches[i].Count = 0;
    }

    /// <summary>Adds one draw at <paramref name="localToWorld"/> (System.Numerics layout, game space).</summary>
    public void Add(EngineMesh mesh, EngineMaterial material, in Matrix4x4 localToWorld)
    {
        var batch = last;
        if (batch is null || !ReferenceEquals(batch.Mesh, mesh) || !ReferenceEquals(batch.Material, material))
            batch = Find(mesh, material);
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        batch.Transforms[batch.Count++] = localToWorld;
    }

    private Batch Find(EngineMesh mesh, EngineMaterial material)
    {
        if (!lookup.TryGetValue((mesh, material), out var batch))
        {
            batch = new Batch(mesh, material);
            lookup.Add((mesh, material), batch);
            batches.Add(batch);
        }
        last = batch;
        return batch;
    }

    /// <summary>Forgets groups (a scene change), so meshes and materials of the old scene can be collected.</summary>
    public void Reset()
    {
        lookup.Clear();
        batches.Clear();
        last = null;
    }
}
