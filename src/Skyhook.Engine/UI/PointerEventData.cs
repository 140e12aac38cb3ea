using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// What the UI event system knows about one pointer (a finger, or the mouse). There is one
/// record per pointer id, reused for all its events, so handlers that keep it see it change.
/// Positions are in screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId = 0)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The pointer is down.</summary>
    public bool IsPressed { get; set; }

    /// <summary>Moved while down on an object that takes drags.</summary>
    public bool Dragging { get; set; }

    /// <summary>The press may still end in a click (released over what it pressed).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The object under the pointer at its last event (the top-most raycast target).</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object the pointer is over for enter and exit events.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press; it gets the release and the click.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that takes this press's drags.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>Game time of the last click, and how many came in quick succession.</summary>
    public float ClickTime { get; set; }

    public int ClickCount { get; set; }

    public override string ToString() =>
        FormattableString.Invariant($"pointer {PointerId} at ({Position.X:0.#}, {Position.Y:0.#}) moved ({Delta.X:0.#}, {Delta.Y:0.#}) pressed at ({PressPosition.X:0.#}, {PressPosition.Y:0.#})");
}
