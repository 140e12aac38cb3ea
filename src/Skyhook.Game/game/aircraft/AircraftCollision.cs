/*
 * Picks the handler by the other collider's tag and leaves the consequence to the controller,
 * which for example crashes on water only when the pitch is outside its limits.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Core;
using Skyhook.Game.Game.World;

/// <summary>On the aircraft's trigger collider: turns the level's tagged volumes into the controller's zone handlers.</summary>
public class AircraftCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var aircraft = AircraftController.Instance;
        if (other.CompareTag(SceneTags.Water)) aircraft.OnEnterWater();
        if (other.CompareTag(SceneTags.Environment)) aircraft.OnEnterEnvironment();
        if (other.CompareTag(SceneTags.ReleasePoint)) aircraft.OnEnterReleasePoint();
        if (other.CompareTag(SceneTags.DropZone)) aircraft.OnEnterDropZone();
        // The collider may sit below the ring's object, so the ring is sought up through the
        // parents; without one nothing happens.
        if (other.CompareTag(SceneTags.BonusRing)) other.SceneObject.GetComponentInParent<BonusRing>()?.Pass();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var aircraft = AircraftController.Instance;
        // Leaving the runway crashes the aircraft only in the Land state, so a take-off passes
        // freely.
        if (other.CompareTag(SceneTags.Runway)) aircraft.OnExitRunway();
        if (other.CompareTag(SceneTags.ReleasePoint)) aircraft.OnExitReleasePoint();
        if (other.CompareTag(SceneTags.DropZone)) aircraft.OnExitDropZone();
    }
}
