using Skyhook.Game.Core;

// Zones: release points slow the aircraft and stop pick-ups; the drop zone starts the drop
// sequence; scenery brushing the magnet knocks passengers off.
public partial class AircraftController
{
    public void OnEnterReleasePoint()
    {
        if (currentHumanCount <= 0) return;
        actionState = ActionState.Release;
        targetMovementSpeed = releaseMovementSpeed;
    }

    public void OnExitReleasePoint()
    {
        actionState = ActionState.PickUp;
        targetMovementSpeed = normalMovementSpeed;
    }

    public void OnEnterDropZone()
    {
        onDropZone = true;
        // "Release to Drop" is not shown here but while a release would land someone on a target.
        SetCameraDrop();
    }

    /// <summary>Leaving the zone with the finger still held drops everyone aboard with a parachute.</summary>
    public void OnExitDropZone()
    {
        if (didDropAll) return;
        didDropAll = true;
        onEndOfDropZone = true;
        JumpAll(atOnce: true);
        Level.Release(humans);
        SetCameraHumanZoom();
        currentHumanCount = 0;
        Level.SetAboard(0);
        Level.Drop();
        actionState = ActionState.PickUp;
    }

    public void OnMagnetEnterEnvironment()
    {
        if (humans.Count >= 1) DropHumanRandom();
    }
}
