using Skyhook.Engine;

/// <summary>On the magnet's trigger collider: scenery brushing the magnet knocks passengers off.</summary>
public class MagnetCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Environment")) AircraftController.Instance.OnMagnetEnterEnvironment();
    }
}
