using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. The mesh is its own <see cref="mesh"/>
/// field when set (the short form content uses), otherwise the <see cref="MeshFilter"/>'s.
/// Drawn only while the component is enabled and its object active.
/// </summary>
public sealed class MeshRenderer : Component, IMaterialSlots
{
    public Mesh? mesh;
    public Material? material;

    /// <summary>The mesh to draw: this renderer's own, else its object's mesh filter's; null draws nothing.</summary>
    public Mesh? Mesh => mesh ?? SceneObject?.GetComponent<MeshFilter>()?.mesh;

    /// <summary>The material to draw with; a missing one draws as the magenta stand-in.</summary>
    public Material Material => material ?? Material.Missing;

    /// <summary>
    /// How much of the material's own opacity is drawn, 0 to 1 (1 draws the material as it is).
    /// Set at run time to see through an object for a while; not read from content.
    /// </summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    [NonSerialized] private float opacity = 1f;

    /// <summary>Its one material as a list (empty while none is set); a list assigned takes its first entry.</summary>
    public Material[] Materials
    {
        get => material is null ? Array.Empty<Material>() : new[] { material };
        set => material = value is { Length: > 0 } ? value[0] : null;
    }
}
