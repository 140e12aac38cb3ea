using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

// Swapping a renderer's material and driving a skinned mesh's blend shapes.
public static partial class Extensions
{
    /// <summary>
    /// Puts <paramref name="material"/> in slot <paramref name="materialIndex"/>. A slot past the
    /// end is logged and the list given back unchanged; a negative one throws before anything is written.
    /// </summary>
    public static TRenderer ChangeMaterial<TRenderer>(this TRenderer renderer, Material material, int materialIndex)
        where TRenderer : Component, IMaterialSlots
    {
        var materials = renderer.Materials;
        if (materialIndex < materials.Length) materials[materialIndex] = material;
        else Skyhook.Engine.Services.Log.Error($"Renderer doesn't have a material at {materialIndex}");
        renderer.Materials = materials;
        return renderer;
    }

    /// <summary>The index of the first blend shape named exactly <paramref name="blendShapeName"/>, or −1 (also without a renderer or mesh).</summary>
    public static void GetBlendShapeIndex(this SkinnedMeshRenderer renderer, string blendShapeName, out int blendShapeIndex)
    {
        var mesh = renderer.IsAlive() ? renderer.sharedMesh : null;
        blendShapeIndex = mesh?.GetBlendShapeIndex(blendShapeName) ?? -1;
    }

    /// <summary>
    /// Sets the shape's weight clamped to [0, 100]; nothing without a renderer or for an index
    /// outside the mesh's shapes. In call syntax the renderer's own unclamped method of the same
    /// shape wins, so call this one as <c>Extensions.SetBlendShapeWeight(renderer, index, weight)</c>.
    /// </summary>
    public static void SetBlendShapeWeight(this SkinnedMeshRenderer renderer, int blendShapeIndex, float blendShapeWeight)
    {
        if (HasBlendShape(renderer, blendShapeIndex)) renderer.SetBlendShapeWeight(blendShapeIndex, Mathf.Clamp(blendShapeWeight, 0f, 100f));
    }

    /// <summary>Sets the named shape's weight as given, not clamped; nothing when there is no such shape.</summary>
    public static void SetBlendShapeWeight(this SkinnedMeshRenderer renderer, string blendShapeName, float blendShapeWeight)
    {
        renderer.GetBlendShapeIndex(blendShapeName, out var index);
        if (HasBlendShape(renderer, index)) renderer.SetBlendShapeWeight(index, blendShapeWeight);
    }

    public static float GetBlendShapeWeight(this SkinnedMeshRenderer renderer, int blendShapeIndex) =>
        HasBlendShape(renderer, blendShapeIndex) ? renderer.GetBlendShapeWeight(blendShapeIndex) : 0f;

    public static float GetBlendShapeWeight(this SkinnedMeshRenderer renderer, string blendShapeName)
    {
        renderer.GetBlendShapeIndex(blendShapeName, out var index);
        return HasBlendShape(renderer, index) ? renderer.GetBlendShapeWeight(index) : 0f;
    }

    private static bool HasBlendShape(SkinnedMeshRenderer renderer, int index) =>
        renderer.IsAlive() && renderer.sharedMesh is { } mesh && index >= 0 && index < mesh.BlendShapeCount;
}
