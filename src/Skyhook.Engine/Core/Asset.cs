namespace Skyhook.Engine.Core;

/// <summary>
/// Shared content (materials, meshes, clips, level lists). Assets are referenced by id from
/// content files and shared, never copied, when an object is instantiated.
/// </summary>
public abstract class Asset
{
    /// <summary>The id content files use to refer to the asset (its path under content/, without extension, or a generated name).</summary>
    public string Id { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Id}'";
}
