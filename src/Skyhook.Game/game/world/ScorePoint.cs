using Skyhook.Engine;

/// <summary>The points a passenger scores by landing on this target's collider (tagged "ScorePoint").</summary>
public class ScorePoint : Component
{
    /// <summary>How long a "+N" counts as still showing when the next one rises from the same target.</summary>
    public const float PopupWindow = 1f;

    public int point = 10;

    [NonSerialized] private readonly List<float> popupTimes = new();

    /// <summary>
    /// The row of a new "+N" over this target: 0 when none is showing, one higher for each that
    /// still is, so several landings in a row stack their labels instead of printing over each other.
    /// </summary>
    public int TakePopupSlot()
    {
        var now = Time.GameTime;
        popupTimes.RemoveAll(t => now - t >= PopupWindow);
        var slot = popupTimes.Count;
        popupTimes.Add(now);
        return slot;
    }
}
