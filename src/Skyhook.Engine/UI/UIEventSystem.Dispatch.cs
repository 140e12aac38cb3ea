/*
 * Finds the object that should get a pointer event and calls its handlers. FindHandler climbs from
 * a start object through its parents until HasHandler accepts one, while Deliver calls handlers on
 * just the object it is given and does not climb. HasHandler and Deliver both test components with
 * Handles, so search and delivery agree on what counts as a handler.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.UI;

/// <summary>
/// A new kind needs an arm in Handles and a case in Deliver: without the arm it is never found or
/// delivered, without the case it finds a target but calls nothing.
/// </summary>
internal enum PointerEvent { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }

// Finding and calling handlers without delegates or lists, so delivering an event allocates nothing.
public sealed partial class UIEventSystem
{
    /// <summary>The object itself or its nearest parent with an active, enabled handler of the event.</summary>
    private static SceneObject? FindHandler(SceneObject? start, PointerEvent kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler(t.SceneObject, kind)) return t.SceneObject;
        return null;
    }

    private static bool HasHandler(SceneObject obj, PointerEvent kind)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (Handles(components[i], kind) && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>Calls every active, enabled handler of the event on the object, in component order.</summary>
    private static void Deliver(SceneObject? target, PointerEvent kind, PointerEventData data)
    {
        // Callers pass null when nothing handles the event, and an earlier handler may have
        // destroyed the target since it was picked.
        if (!target.IsAlive()) return;
        var components = target!.Components;
        // Count is read on each pass, since a handler may change the components during the loop.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Checked just before each call, so a handler that disables a later component on this
            // object keeps that one from being called.
            if (!Handles(c, kind) || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEvent.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case PointerEvent.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case PointerEvent.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case PointerEvent.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case PointerEvent.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                    case PointerEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case PointerEvent.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case PointerEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                }
            }
            catch (Exception ex)
            {
                // One broken handler must not stop the frame or the other handlers.
                Log.Exception(ex, $"Pointer {kind} handler of {c}");
            }
        }
    }
}
