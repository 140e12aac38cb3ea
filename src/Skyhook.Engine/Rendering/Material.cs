using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Rendering;

/// <summary>How a surface looks: a base colour lit by the scene's light, optionally unlit.</summary>
public sealed class Material : Asset
{
    public string Name { get; set; } = "material";

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The name the main colour answers to, as shaders name it: "_Color" for the classic kind,
    /// "_BaseColor" for the newer one. Code that sets colours by name reaches <see cref="Color"/> through it.
    /// </summary>
    public string ColorProperty { get; set; } = "_Color";

    /// <summary>Drawn at full colour, ignoring light and fog (effects, UI-like props).</summary>
    public bool Unlit { get; set; }

    public Material Copy() => new() { Id = Id, Name = Name, Color = Color, ColorProperty = ColorProperty, Unlit = Unlit };

    public bool HasProperty(string name) => string.Equals(name, ColorProperty, StringComparison.Ordinal);

    public bool HasProperty(int id) => id == MaterialProperty.IdOf(ColorProperty);

    /// <summary>Sets a colour property; a property this material does not have is left alone, as a shader ignores it.</summary>
    public void SetColor(string name, Color color)
    {
        if (HasProperty(name)) Color = color;
    }

    public void SetColor(int id, Color color)
    {
        if (HasProperty(id)) Color = color;
    }

    /// <summary>The colour property's value; one this material does not have reads as transparent black.</summary>
    public Color GetColor(int id) => HasProperty(id) ? Color : default;

    /// <summary>The visible stand-in for a material that could not be loaded.</summary>
    public static Material Missing { get; } = new() { Id = "missing", Name = "missing", Color = new Color(1, 0, 1), Unlit = true };
}
