namespace Skyhook.Engine.Rendering;

/// <summary>Up to four bones moving one vertex, by index into the renderer's bones, with weights summing to 1.</summary>
[Serializable]
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    public BoneWeight(int bone, float weight = 1f) : this() { boneIndex0 = bone; weight0 = weight; }
}
