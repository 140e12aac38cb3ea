using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

/// <summary>
/// The latest touch values not yet read: the drag movement and position (in touch-surface units)
/// and the pointer record. The touch surface's events write them through the scene's listener
/// lists; reading the movement or the position consumes it.
/// </summary>
public class InputManager : MonoSingleton<InputManager>
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it")]
    [Serialized, ReadOnly] private Vector2 Delta;
    [Serialized, ReadOnly] private Vector2 pointerPosition;
    [NonSerialized] private PointerEventData pointerData = null!;

    /// <summary>Replaces the stored movement; two drags before a read keep only the later one.</summary>
    public void OnDeltaChange(Vector2 lastDelta) => Delta = lastDelta;

    public void OnPositionChange(Vector2 position) => pointerPosition = position;

    public void OnPointerDataChange(PointerEventData eventData) => pointerData = eventData;

    public void GetDelta(out Vector2 delta)
    {
        delta = Delta;
        Delta = Vector2.Zero;
    }

    public void GetDelta(out Vector3 delta)
    {
        delta = new Vector3(Delta.X, Delta.Y, 0f);
        Delta = Vector2.Zero;
    }

    public void ResetDelta() => Delta = Vector2.Zero;

    public void GetPointerPosition(out Vector2 position)
    {
        position = pointerPosition;
        pointerPosition = Vector2.Zero;
    }

    /// <summary>The latest record; it is not cleared by reading.</summary>
    public void GetPointerData(out PointerEventData eventData) => eventData = pointerData;
}
