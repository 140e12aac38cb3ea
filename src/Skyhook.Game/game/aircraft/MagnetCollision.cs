using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Core;

/// <summary>On the magnet's trigger collider: scenery brushing the magnet knocks passengers off.</summary>
public class MagnetCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneTags.Environment)) AircraftController.Instance.OnMagnetEnterEnvironment();
    }
}
