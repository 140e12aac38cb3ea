using Skyhook.Engine;

/// <summary>On the aircraft's trigger collider: turns the level's tagged volumes into the controller's zone handlers.</summary>
public class AircraftCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var aircraft = AircraftController.Instance;
        if (other.CompareTag("Water")) aircraft.OnEnterWater();
        if (other.CompareTag("Environment")) aircraft.OnEnterEnvironment();
        if (other.CompareTag("ReleasePoint")) aircraft.OnEnterReleasePoint();
        if (other.CompareTag("DropZone")) aircraft.OnEnterDropZone();
        if (other.CompareTag("BonusRing")) other.SceneObject.GetComponentInParent<BonusRing>()?.Pass();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var aircraft = AircraftController.Instance;
        if (other.CompareTag("Runway")) aircraft.OnExitRunway();
        if (other.CompareTag("ReleasePoint")) aircraft.OnExitReleasePoint();
        if (other.CompareTag("DropZone")) aircraft.OnExitDropZone();
    }
}
