namespace Skyhook.Engine.Rendering;

/// <summary>A renderer's materials as one list, one per sub-mesh, for code that swaps a slot without caring which kind of renderer it has.</summary>
public interface IMaterialSlots
{
    /// <summary>A copy of the list; assign a list to change it.</summary>
    Material[] Materials { get; set; }
}
