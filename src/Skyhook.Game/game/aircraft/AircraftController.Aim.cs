using Skyhook.Game.Core;
using Skyhook.Game.Game.Passengers;

// Aim: where the passengers aboard would come down if let go now, and "Release to Drop" shown
// exactly while that is on a target.
public partial class AircraftController
{
    [NonSerialized] private readonly DropPrediction aim = new();
    [NonSerialized] private bool promptShown;

    /// <summary>The prediction of a release now, kept up to date once a frame after the flight step.</summary>
    public DropPrediction Aim => aim;

    /// <summary>True once everyone aboard has been let go in this level.</summary>
    public bool DroppedAll => didDropAll;

    protected override void LateUpdate()
    {
        aim.Update(this);
        var shown = aim.LandsOnTarget;
        if (shown == promptShown) return;
        promptShown = shown;
        if (UIManager.Find() is not { } ui) return;
        if (shown) ui.ShowReleasePrompt();
        // Gone again: back to holding while the drop zone is still ahead, idle once it is reached
        // (where any touch lets go) or the drop is made.
        else if (IsFlying && !didDropAll && currentHumanCount > 0 && !onDropZone) ui.PlayHand(AnimatorStates.Hand.Hold, "Hold");
        else ui.PlayHand(AnimatorStates.Hand.Idle, null);
    }
}
