using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// Marks the button a keyboard's Enter presses while its panel is shown (start, next, retry,
/// resume). Enter presses it the way a pointer would, at its centre, so a button that is hidden,
/// covered by another panel or not interactable is not pressed either.
/// </summary>
public sealed class DefaultButton : Component
{
    /// <summary>
    /// The centre, in screen pixels, of a marked button that a press there would reach now;
    /// null when none can be pressed.
    /// </summary>
    public static Vector2? FindPressable(Runtime runtime)
    {
        // Asked once per key press, so a fresh list costs nothing worth keeping one for.
        var found = new List<DefaultButton>();
        runtime.Scene.FindAll(found, includeInactive: false);
        foreach (var marker in found)
        {
            if (!marker.IsActiveAndEnabled) continue;
            var button = marker.GetComponent<Button>();
            if (button is null || !button.IsActiveAndEnabled || !button.Interactable) continue;
            if (marker.Transform is not RectTransform rect) continue;
            var centre = rect.ScreenRect.Center;
            if (Reaches(runtime.EventSystem.Raycast(centre), marker.SceneObject)) return centre;
        }
        return null;
    }

    private static bool Reaches(SceneObject? hit, SceneObject button)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, button)) return true;
        return false;
    }
}
