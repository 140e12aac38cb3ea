using System.Numerics;

namespace Skyhook.Engine.Rendering;

// Skinning data: bones deform the mesh through bind poses and per-vertex weights, blend shapes
// through per-vertex offsets. A SkinnedMeshRenderer applies both.
public sealed partial class Mesh
{
    private Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    private BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    private List<BlendShape> blendShapes = new();

    /// <summary>
    /// Per bone, the matrix taking a mesh-space point into that bone's space in the bind pose
    /// (row vectors: point · BindPoses[i] · bone.LocalToWorld is where the point is now).
    /// </summary>
    public Matrix4x4[] BindPoses { get => bindPoses; set { bindPoses = value; Changed(); } }

    /// <summary>One entry per vertex, or none for a mesh that bones do not move.</summary>
    public BoneWeight[] BoneWeights { get => boneWeights; set { boneWeights = value; Changed(); } }

    public List<BlendShape> BlendShapes { get => blendShapes; set { blendShapes = value; Changed(); } }

    public int BlendShapeCount => blendShapes.Count;

    /// <summary>Index of the blend shape named <paramref name="name"/>, or −1.</summary>
    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(b => string.Equals(b.name, name, StringComparison.Ordinal));

    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != vertices.Length)
            throw new ArgumentException($"Blend shape '{name}' of mesh '{Name}' has {deltaVertices.Length} offsets for {vertices.Length} vertices.");
        blendShapes.Add(new BlendShape { name = name, deltaVertices = deltaVertices, deltaNormals = deltaNormals ?? Array.Empty<Vector3>() });
        Changed();
    }

    /// <summary>True when bones can move the mesh: weights for every vertex and at least one bind pose.</summary>
    public bool IsSkinned => bindPoses.Length > 0 && boneWeights.Length == vertices.Length && vertices.Length > 0;

    partial void CopyExtrasTo(Mesh copy)
    {
        copy.bindPoses = (Matrix4x4[])bindPoses.Clone();
        copy.boneWeights = (BoneWeight[])boneWeights.Clone();
        copy.blendShapes = blendShapes.Select(b => new BlendShape
        {
            name = b.name,
            deltaVertices = (Vector3[])b.deltaVertices.Clone(),
            deltaNormals = (Vector3[])b.deltaNormals.Clone(),
        }).ToList();
    }
}
