using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;

/// <summary>The points a passenger scores by landing on this target's collider (tagged "ScorePoint").</summary>
public class ScorePoint : Component
{
    /// <summary>How long a "+N" over this target counts as showing: a landing meanwhile joins it rather than rising a label of its own.</summary>
    public const float PopupWindow = 1f;

    public int point = 10;

    [NonSerialized] private Human? popupOwner;
    [NonSerialized] private float popupShownAt;
    [NonSerialized] private int popupCount;

    /// <summary>
    /// The passenger whose "+N" tells of a landing on this target, and how many landings it now
    /// counts: the lander itself when no label over this target is showing; otherwise the label
    /// already up, one more ("+50 ×3"), so a whole team landing together reads as one label.
    /// </summary>
    public (Human Owner, int Count) JoinPopup(Human lander)
    {
        var now = Time.GameTime;
        if (popupOwner.IsAlive() && now - popupShownAt < PopupWindow)
        {
            popupCount++;
        }
        else
        {
            popupOwner = lander;
            popupCount = 1;
        }
        popupShownAt = now;
        return (popupOwner, popupCount);
    }
}
