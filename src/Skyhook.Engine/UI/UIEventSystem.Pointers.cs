/*
 * Keeps one press, drag and hover state per pointer and turns samples into events. Process fetches
 * the pointer's record and passes it to Press, Move or Release, which store the new position and
 * raycast before delivering, because handlers receive that same record. Press picks the objects
 * that own the press and the drag, and they stay fixed until Release clears them. All three call
 * UpdateHover, which sends exits and enters when the hit object changes.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.UI;

// Turning pointer samples into events.
public sealed partial class UIEventSystem
{
    private void Process(PointerInput sample)
    {
        var data = GetPointer(sample.PointerId);
        switch (sample.Action)
        {
            case PointerAction.Down:
                // A press without the release of the last one (a lost event): finish that one first.
                if (data.IsPressed) Release(data, data.Position);
                Press(data, sample.Position);
                break;
            case PointerAction.Move:
                Move(data, sample.Position);
                break;
            case PointerAction.Up:
                // An up without a press is dropped, for example after CancelPresses has already
                // released the pointer.
                if (data.IsPressed) Release(data, sample.Position);
                break;
        }
    }

    private void Press(PointerEventData data, Vector2 position)
    {
        data.Delta = Vector2.Zero;
        data.Position = position;
        data.PressPosition = position;
        data.IsPressed = true;
        data.Dragging = false;
        data.EligibleForClick = true;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        UpdateHover(data, hit);

        var pressTarget = FindHandler(hit, PointerEvent.Down);
        Deliver(pressTarget, PointerEvent.Down, data);
        // An object that only takes clicks still owns the press, so its release can become a click.
        data.PointerPress = pressTarget ?? FindHandler(hit, PointerEvent.Click);
        // Searched separately from the press, so a button can own the click while a parent panel
        // owns the drag.
        data.PointerDrag = FindHandler(hit, PointerEvent.Drag);
        if (Log.IsEnabled(LogLevel.Debug))
            Log.Debug($"UI press {data} on {Describe(hit)} -> {Describe(data.PointerPress)}");
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        UpdateHover(data, hit);
        // Hover is already updated, so an unpressed pointer still gets enter and exit; only a held
        // pointer that really moved can drag.
        if (!data.IsPressed || data.Delta == Vector2.Zero || data.PointerDrag is null) return;

        if (!data.Dragging)
        {
            // Measured from the press point, so small steps add up: with a threshold of 10, three
            // 4-pixel steps in a line reach 4, 8 and 12, and the third sends BeginDrag and then
            // Drag.
            if (Vector2.Distance(position, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            Deliver(data.PointerDrag, PointerEvent.BeginDrag, data);
        }
        Deliver(data.PointerDrag, PointerEvent.Drag, data);
    }

    private void Release(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;

        var pressed = data.PointerPress;
        Deliver(pressed, PointerEvent.Up, data);
        // The release must climb to the same object that took the press, so ending on a button's
        // child still clicks the button. The null check keeps a press on nothing from matching a
        // release on nothing.
        if (data.EligibleForClick && pressed is not null && ReferenceEquals(FindHandler(hit, PointerEvent.Click), pressed))
        {
            var now = runtime.Clock.Time;
            // Clicks at 1.0, 1.2 and 1.6 seconds count 1, 2 and 1, as the last gap exceeds 0.3.
            data.ClickCount = now - data.ClickTime < MultiClickSeconds && data.ClickCount > 0 ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            Deliver(pressed, PointerEvent.Click, data);
        }
        if (data.Dragging) Deliver(data.PointerDrag, PointerEvent.EndDrag, data);
        if (Log.IsEnabled(LogLevel.Debug))
            Log.Debug($"UI release {data} over {Describe(hit)} -> {Describe(pressed)}");

        // Cleared after the deliveries, so up, click and end-drag handlers still see the press
        // state.
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        // A lifted finger is over nothing.
        UpdateHover(data, null);
    }

    /// <summary>Sends exit to what the pointer left and enter to what it reached, up to the parent they share.</summary>
    private static void UpdateHover(PointerEventData data, SceneObject? hit)
    {
        var old = data.PointerEnter;
        if (ReferenceEquals(old, hit)) return;
        // Moving from A/B/C to A/D exits C then B and enters D, leaving A alone; with no shared
        // parent both chains run to their roots.
        var shared = CommonAncestor(old, hit);
        data.PointerEnter = hit;
        for (var t = old?.Transform; t is not null && !ReferenceEquals(t.SceneObject, shared); t = t.Parent)
            Deliver(t.SceneObject, PointerEvent.Exit, data);
        for (var t = hit?.Transform; t is not null && !ReferenceEquals(t.SceneObject, shared); t = t.Parent)
            Deliver(t.SceneObject, PointerEvent.Enter, data);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }

    private static string Describe(SceneObject? obj) => obj is null ? "nothing" : obj.Name;
}
