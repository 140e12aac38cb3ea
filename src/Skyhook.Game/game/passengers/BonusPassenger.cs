using Skyhook.Engine;

/// <summary>
/// Marks a passenger worth more: it scores <see cref="multiplier"/> times a target's points and
/// wears its own look (gold by default) whatever the level hands the others.
/// </summary>
public class BonusPassenger : Component
{
    public int multiplier = 3;
    /// <summary>Worn over the level's passenger look; none keeps the level's.</summary>
    public Material look;

    protected override void Start()
    {
        if (look is null || GetComponent<Human>() is not { } human || human.skinnedMeshRenderer is null) return;
        var materials = human.skinnedMeshRenderer.materials;
        if (materials.Length == 0) return;
        materials[0] = look;
        human.skinnedMeshRenderer.materials = materials;
    }
}
