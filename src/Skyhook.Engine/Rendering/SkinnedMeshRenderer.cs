using System.Numerics;
using System.Runtime.InteropServices;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Draws <see cref="sharedMesh"/> deformed by its <see cref="bones"/> and blend shapes. The
/// deformed shape is in the renderer's local space, like an ordinary mesh under its transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Component, IMaterialSlots
{
    public Mesh? sharedMesh;
    /// <summary>Bones by the indices the mesh's bone weights use.</summary>
    public Transform[] bones = Array.Empty<Transform>();
    /// <summary>One material per sub-mesh; content sets them here.</summary>
    public Material[] sharedMaterials = Array.Empty<Material>();
    /// <summary>Weights of the mesh's blend shapes by index, 0 (none) to 100 (fully applied).</summary>
    public float[] blendShapeWeights = Array.Empty<float>();

    // One deformed copy per version of the shared mesh drawn so far (the fine one and its coarser
    // stand-ins), so that an object crossing a size threshold and back reuses both.
    [NonSerialized] private DrawSlot[] slots = Array.Empty<DrawSlot>();
    [NonSerialized] private Matrix4x4[] skin = Array.Empty<Matrix4x4>();
    [NonSerialized] private bool[] live = Array.Empty<bool>();
    [NonSerialized] private int bindPoseCount;

    /// <summary>A copy of the material list; assign a list to change it.</summary>
    public Material[] Materials
    {
        get => (Material[])sharedMaterials.Clone();
        set => sharedMaterials = value is null ? Array.Empty<Material>() : (Material[])value.Clone();
    }

    /// <summary>The first material (null when there is none); setting it replaces the first slot.</summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null) return;
            if (sharedMaterials.Length == 0) sharedMaterials = new[] { value };
            else sharedMaterials[0] = value;
        }
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)blendShapeWeights.Length ? blendShapeWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (sharedMesh is not null && index >= sharedMesh.BlendShapeCount)
        {
            Log.Warning($"Skinned mesh on '{SceneObject.Name}': mesh '{sharedMesh.Name}' has no blend shape {index}.");
            return;
        }
        if (index >= blendShapeWeights.Length) Array.Resize(ref blendShapeWeights, index + 1);
        blendShapeWeights[index] = weight;
    }

    /// <summary>Writes the shape as drawn now (bones and blend shapes applied, in this renderer's local space) into <paramref name="into"/>.</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var source = sharedMesh;
        if (source is null)
        {
            into.Indices = Array.Empty<int>();
            into.Vertices = Array.Empty<Vector3>();
            return;
        }
        var count = source.Vertices.Length;
        var vertices = new Vector3[count];
        var normals = new Vector3[source.Normals.Length == count ? count : 0];
        Deform(source, vertices, normals);
        into.Name = source.Name + " (baked)";
        into.Indices = Array.Empty<int>();
        into.Vertices = vertices;
        into.Normals = normals;
        into.Uvs = (Vector2[])source.Uvs.Clone();
        into.Colors = (Color[])source.Colors.Clone();
        into.Indices = (int[])source.Indices.Clone();
    }

    /// <summary>
    /// The mesh to draw this frame: the shared mesh itself while nothing deforms it, otherwise a
    /// mesh this renderer owns and refreshes in place at most once a frame (no allocation once
    /// made). Its <see cref="Mesh.Version"/> grows whenever its vertices change.
    /// </summary>
    public Mesh? GetDrawMesh() => GetDrawMesh(sharedMesh);

    /// <summary>
    /// The mesh to draw this frame for <paramref name="version"/>, which is the shared mesh or one
    /// of its coarser stand-ins (<see cref="Mesh.Coarse"/>), as a renderer picks it for the size on
    /// screen: that version deformed by the same bones and blend shapes. A version that is not in
    /// the shared mesh's chain, or is not rigged as the shared mesh is, draws the shared mesh, so a
    /// badly made stand-in never shows an undeformed body.
    /// </summary>
    public Mesh? GetDrawMesh(Mesh? version)
    {
        var shared = sharedMesh;
        if (shared is null) return null;
        var source = version is not null && IsStandIn(shared, version) ? version : shared;
        if (!Deforms(source)) return source;
        var frame = OwnRuntimeOrNull?.Clock.FrameCount ?? -1;
        var slot = SlotFor(source);
        if (slot.Mesh is not null && frame == slot.Frame && source.Version == slot.Version) return slot.Mesh;
        var count = source.Vertices.Length;
        var fresh = slot.Mesh is null || source.Version != slot.Version || slot.Mesh.Vertices.Length != count;
        if (fresh)
        {
            slot.Mesh = new Mesh { Name = source.Name + " (skinned)" };
            slot.Mesh.Vertices = new Vector3[count];
            slot.Mesh.Normals = new Vector3[source.Normals.Length == count ? count : 0];
            slot.Mesh.Uvs = source.Uvs;
            slot.Mesh.Colors = source.Colors;
            slot.Mesh.Indices = source.Indices;
        }
        slot.Frame = frame;
        slot.Version = source.Version;
        Pose(source);
        // The deformed shape is a function of the source, the bones' matrices and the weights
        // alone: when those are the very same bits as last time, so is the shape, and keeping it
        // (with its Version) spares the deformation and the GPU its upload. A body standing still
        // in its pose, or seated, is most frames.
        var weights = Math.Min(blendShapeWeights.Length, source.BlendShapeCount);
        if (!fresh && slot.HasPose(skin.AsSpan(0, bindPoseCount), live.AsSpan(0, bindPoseCount), blendShapeWeights.AsSpan(0, weights)))
            return slot.Mesh!;
        Apply(source, slot.Mesh!.Vertices, slot.Mesh.Normals);
        slot.Mesh.Vertices = slot.Mesh.Vertices; // same arrays, new version
        slot.KeepPose(skin.AsSpan(0, bindPoseCount), live.AsSpan(0, bindPoseCount), blendShapeWeights.AsSpan(0, weights));
        return slot.Mesh;
    }

    // A stand-in takes the shared mesh's place only if the same bones and blend shapes move it.
    private static bool IsStandIn(Mesh shared, Mesh version)
    {
        if (ReferenceEquals(shared, version)) return true;
        var inChain = false;
        for (var step = shared.Coarse; step is not null; step = step.Coarse)
            if (ReferenceEquals(step, version)) { inChain = true; break; }
        return inChain
            && version.IsSkinned == shared.IsSkinned
            && version.BindPoses.Length == shared.BindPoses.Length
            && version.BlendShapeCount == shared.BlendShapeCount;
    }

    private DrawSlot SlotFor(Mesh source)
    {
        foreach (var slot in slots)
            if (ReferenceEquals(slot.Source, source)) return slot;
        // A new shared mesh makes the old one's copies useless: start the list again.
        var keep = Array.FindAll(slots, s => IsStandIn(sharedMesh!, s.Source));
        var added = new DrawSlot(source);
        slots = [.. keep, added];
        return added;
    }

    private sealed class DrawSlot(Mesh source)
    {
        public Mesh Source { get; } = source;
        public Mesh? Mesh;
        public int Frame = -1;
        public int Version = -1;
        // What Mesh was last deformed with (the bones' matrices compared bit for bit, so a pose
        // is only taken for the same when it is exactly the same).
        private Matrix4x4[] skin = Array.Empty<Matrix4x4>();
        private bool[] live = Array.Empty<bool>();
        private float[] weights = Array.Empty<float>();
        private int skinCount = -1, weightCount = -1;

        public bool HasPose(ReadOnlySpan<Matrix4x4> skinNow, ReadOnlySpan<bool> liveNow, ReadOnlySpan<float> weightsNow) =>
            skinCount == skinNow.Length && weightCount == weightsNow.Length
            && MemoryMarshal.AsBytes(skinNow).SequenceEqual(MemoryMarshal.AsBytes(skin.AsSpan(0, skinCount)))
            && liveNow.SequenceEqual(live.AsSpan(0, skinCount))
            && MemoryMarshal.AsBytes(weightsNow).SequenceEqual(MemoryMarshal.AsBytes(weights.AsSpan(0, weightCount)));

        public void KeepPose(ReadOnlySpan<Matrix4x4> skinNow, ReadOnlySpan<bool> liveNow, ReadOnlySpan<float> weightsNow)
        {
            if (skin.Length < skinNow.Length) { skin = new Matrix4x4[skinNow.Length]; live = new bool[skinNow.Length]; }
            if (weights.Length < weightsNow.Length) weights = new float[weightsNow.Length];
            skinNow.CopyTo(skin);
            liveNow.CopyTo(live);
            weightsNow.CopyTo(weights);
            skinCount = skinNow.Length;
            weightCount = weightsNow.Length;
        }
    }

    private bool Deforms(Mesh source)
    {
        if (source.IsSkinned && bones.Length > 0) return true;
        var n = Math.Min(blendShapeWeights.Length, source.BlendShapeCount);
        for (var i = 0; i < n; i++)
            if (blendShapeWeights[i] != 0f) return true;
        return false;
    }

    private void Deform(Mesh source, Vector3[] vertices, Vector3[] normals)
    {
        Pose(source);
        Apply(source, vertices, normals);
    }

    // Bone i now, as seen from this renderer: bindPose · bone.LocalToWorld · inverse(renderer.LocalToWorld),
    // into skin[..bindPoseCount] (none when no bone moves the mesh).
    private void Pose(Mesh source)
    {
        bindPoseCount = 0;
        if (!source.IsSkinned || bones.Length == 0) return;
        var bindPoses = source.BindPoses;
        var toLocal = Matrix4x4.Invert(Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        if (skin.Length < bindPoses.Length) { skin = new Matrix4x4[bindPoses.Length]; live = new bool[bindPoses.Length]; }
        for (var b = 0; b < bindPoses.Length; b++)
        {
            var bone = b < bones.Length ? bones[b] : null;
            live[b] = bone is not null && !bone.IsDestroyed;
            skin[b] = live[b] ? bindPoses[b] * bone!.LocalToWorld * toLocal : Matrix4x4.Identity;
        }
        bindPoseCount = bindPoses.Length;
    }

    // The source with the blend shapes' weights and then the bones posed by Pose applied.
    private void Apply(Mesh source, Vector3[] vertices, Vector3[] normals)
    {
        var baseVertices = source.Vertices;
        var baseNormals = source.Normals;
        Array.Copy(baseVertices, vertices, vertices.Length);
        if (normals.Length > 0) Array.Copy(baseNormals, normals, normals.Length);

        var shapes = source.BlendShapes;
        var n = Math.Min(blendShapeWeights.Length, shapes.Count);
        for (var s = 0; s < n; s++)
        {
            var w = blendShapeWeights[s] / 100f;
            if (w == 0f) continue;
            var dv = shapes[s].deltaVertices;
            for (var i = 0; i < vertices.Length && i < dv.Length; i++) vertices[i] += dv[i] * w;
            var dn = shapes[s].deltaNormals;
            for (var i = 0; i < normals.Length && i < dn.Length; i++) normals[i] += dn[i] * w;
        }

        if (bindPoseCount == 0) return;
        var weights = source.BoneWeights;
        var hasNormals = normals.Length > 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            var bw = weights[i];
            var v = vertices[i];
            var nv = hasNormals ? normals[i] : Vector3.Zero;
            var sum = Vector3.Zero;
            var nsum = Vector3.Zero;
            var total = 0f;
            Accumulate(bw.boneIndex0, bw.weight0, v, nv, ref sum, ref nsum, ref total);
            Accumulate(bw.boneIndex1, bw.weight1, v, nv, ref sum, ref nsum, ref total);
            Accumulate(bw.boneIndex2, bw.weight2, v, nv, ref sum, ref nsum, ref total);
            Accumulate(bw.boneIndex3, bw.weight3, v, nv, ref sum, ref nsum, ref total);
            if (total <= 0f) continue; // no live bone moves it: it stays as modelled
            vertices[i] = sum / total;
            if (hasNormals && nsum != Vector3.Zero) normals[i] = Vector3.Normalize(nsum);
        }
    }

    private void Accumulate(int bone, float weight, Vector3 v, Vector3 n, ref Vector3 sum, ref Vector3 nsum, ref float total)
    {
        if (weight <= 0f || (uint)bone >= (uint)bindPoseCount || !live[bone]) return;
        sum += Vector3.Transform(v, skin[bone]) * weight;
        nsum += Vector3.TransformNormal(n, skin[bone]) * weight;
        total += weight;
    }
}
