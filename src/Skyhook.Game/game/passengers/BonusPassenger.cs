using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Game.Passengers;

/// <summary>
/// Marks a passenger worth more: it scores <see cref="multiplier"/> times a target's points and
/// wears its own look (gold by default) whatever the level hands the others.
/// </summary>
public class BonusPassenger : Component
{
    public int multiplier = 3;
    /// <summary>Worn over the level's passenger look; none keeps the level's.</summary>
    public Material look = null!;
    /// <summary>A glitter copied onto the passenger so it stands out on its island; none: no glitter.</summary>
    public ParticleEffect glow = null!;

    protected override void Start()
    {
        if (glow.IsAlive())
        {
            var copy = SceneObject.Instantiate(glow, Transform);
            copy.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.1f, 0f);
            copy.Play();
        }
        if (look is null || GetComponent<Human>() is not { } human || human.skinnedMeshRenderer is null) return;
        var materials = human.skinnedMeshRenderer.Materials;
        if (materials.Length == 0) return;
        materials[0] = look;
        human.skinnedMeshRenderer.Materials = materials;
    }
}
