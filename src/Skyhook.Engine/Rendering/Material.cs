namespace Skyhook.Engine;

/// <summary>How a surface looks: a base colour lit by the scene's light, optionally unlit.</summary>
public sealed class Material : Asset
{
    public string Name { get; set; } = "material";

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn at full colour, ignoring light and fog (effects, UI-like props).</summary>
    public bool Unlit { get; set; }

    public Material Copy() => new() { Id = Id, Name = Name, Color = Color, Unlit = Unlit };

    /// <summary>The visible stand-in for a material that could not be loaded.</summary>
    public static Material Missing { get; } = new() { Id = "missing", Name = "missing", Color = new Color(1, 0, 1), Unlit = true };
}
