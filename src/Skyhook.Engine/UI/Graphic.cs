using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

/// <summary>
/// Something a canvas draws: it has a colour and may catch pointers. Its rectangle is its object's
/// <see cref="RectTransform"/>; on an object with a plain transform it covers nothing.
/// </summary>
public abstract class Graphic : Component
{
    [Serialized] private Color color = Color.White;
    [Serialized] private bool raycastTarget = true;

    [NonSerialized] private Color tint = Color.White;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether pointers that land on it stop here (and go to its object's handlers).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>A multiplier set by controls (a pressed button darkens), kept apart from the colour that content and tweens own.</summary>
    public Color Tint { get => tint; set => tint = value; }

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);

    public RectTransform? RectTransform => SceneObject?.Transform as RectTransform;

    /// <summary>The nearest canvas at or above this object, or null when it is on none.</summary>
    public Canvas? Canvas => SceneObject?.GetComponentInParent<Canvas>();

    /// <summary>Where it lies on the screen (pixels, origin bottom-left); empty without a rect transform.</summary>
    public Rect ScreenRect => RectTransform?.ScreenRect ?? default;

    /// <summary>Hit test in screen pixels; disabled, inactive and non-target graphics are never hit.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!raycastTarget || !IsActiveAndEnabled || RectTransform is not { } rect) return false;
        return rect.ScreenRect.Contains(screenPoint);
    }
}
