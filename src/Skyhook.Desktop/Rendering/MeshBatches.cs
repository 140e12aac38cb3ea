using System.Numerics;
using EngineMaterial = Skyhook.Engine.Rendering.Material;
using EngineMesh = Skyhook.Engine.Rendering.Mesh;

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
        internal int IdleFrames;
    }

    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> lookup = new();
    private readonly List<Batch> batches = new();
    private readonly List<Batch> opaqueOrder = new();
    private float[] nearness = new float[64];
    private Batch[] sorting = new Batch[64];
    // Neighbouring objects mostly share mesh and material (crowds, tiles): skip the lookup for them.
    private Batch? last;

    /// <summary>Groups in the order they were first seen; empty ones are kept for the next frame.</summary>
    public IReadOnlyList<Batch> All => batches;

    /// <summary>
    /// A group left empty this many frames in a row is dropped: each level build makes new
    /// passenger meshes, and a group kept for a mesh that is gone would hold it (and its GPU
    /// copy) for the rest of the run.
    /// </summary>
    public const int IdleFramesBeforeDrop = 120;

    /// <summary>Starts a frame: every group empties; groups idle for <see cref="IdleFramesBeforeDrop"/> frames go.</summary>
    public void Clear()
    {
        var dropped = false;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            batch.IdleFrames = batch.Count == 0 ? batch.IdleFrames + 1 : 0;
            batch.Count = 0;
            dropped |= batch.IdleFrames > IdleFramesBeforeDrop;
        }
        if (!dropped) return;
        batches.RemoveAll(b =>
        {
            if (b.IdleFrames <= IdleFramesBeforeDrop) return false;
            lookup.Remove((b.Mesh, b.Material));
            return true;
        });
        last = null;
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

    /// <summary>
    /// This frame's opaque groups (colour fully opaque) that have objects, nearest first: a group
    /// counts as near as its nearest object's mesh centre. Drawn in this order, the depth test turns
    /// away pixels a nearer group already covers before software GL shades them; in first-seen
    /// order the sea, the island and the runway on it were each shaded over the same pixels.
    /// </summary>
    public IReadOnlyList<Batch> OpaqueNearestFirst(Vector3 eye)
    {
        var n = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0 || batch.Material.Color.A < 1f) continue;
            if (n == sorting.Length)
            {
                Array.Resize(ref sorting, n * 2);
                Array.Resize(ref nearness, n * 2);
            }
            var (min, max) = batch.Mesh.Bounds;
            var centre = (min + max) * 0.5f;
            var nearest = float.MaxValue;
            for (var k = 0; k < batch.Count; k++)
                nearest = MathF.Min(nearest, Vector3.DistanceSquared(Vector3.Transform(centre, batch.Transforms[k]), eye));
            sorting[n] = batch;
            // Ties keep first-seen order, so the same scene draws the same way every frame.
            nearness[n] = nearest + n * 1e-6f * MathF.Max(nearest, 1f);
            n++;
        }
        Array.Sort(nearness, sorting, 0, n);
        opaqueOrder.Clear();
        for (var i = 0; i < n; i++) opaqueOrder.Add(sorting[i]);
        Array.Clear(sorting, 0, n);
        return opaqueOrder;
    }

    /// <summary>Forgets groups (a scene change), so meshes and materials of the old scene can be collected.</summary>
    public void Reset()
    {
        lookup.Clear();
        batches.Clear();
        opaqueOrder.Clear();
        last = null;
    }
}
