using System.Numerics;
using Raylib_cs;
using Skyhook.Desktop.Platform;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Input;

/// <summary>
/// Turns the window's mouse and touch state into pointer samples on the engine's input queue,
/// once before each frame's step: screen pixels with the origin at the bottom-left corner, y up.
/// The mouse acts like one finger (pointer 0): it presses, moves while held and lifts; touch
/// points, where the hardware has them, are pointers 1 and up and take over from the mouse.
/// </summary>
public sealed class PointerReader
{
    /// <summary>Touch ids are offset so they never collide with the mouse's pointer 0.</summary>
    public const int FirstTouchPointer = 1;

    private const int MaxTouches = 10;

    private bool mouseDown;
    private bool pressPolled;
    private Vector2 mouseLast;
    private readonly Vector2[] touchLast = new Vector2[MaxTouches];
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly int[] seenIds = new int[MaxTouches];
    private int touchCount;

    /// <summary>
    /// Queues what happened since the last frame. <paramref name="buttons"/>, when the platform
    /// reports them, are the left button's every press and release in order; without them the
    /// button is polled, and a click shorter than a frame is lost.
    /// </summary>
    public void Poll(InputQueue queue, int height, IReadOnlyList<ButtonEdge>? buttons = null)
    {
        var touches = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        if (touches > 0 || touchCount > 0) PollTouches(queue, touches, height);
        else if (buttons is not null)
            ReplayButtons(queue, buttons, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition(), height);
        else PollMouse(queue, height);
    }

    /// <summary>
    /// The mouse from the platform's button events, with the polled state (<paramref name="held"/>,
    /// the pointer at <paramref name="pointer"/> in window pixels) for what those did not report.
    /// </summary>
    internal void ReplayButtons(InputQueue queue, IReadOnlyList<ButtonEdge> buttons, bool held, Vector2 pointer, int height)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var edge = buttons[i];
            var position = ToEngine(edge.Position, height);
            if (edge.Pressed && !mouseDown)
            {
                mouseDown = true;
                pressPolled = false;
                mouseLast = position;
                Send(queue, PointerAction.Down, 0, position);
            }
            else if (!edge.Pressed && mouseDown)
            {
                mouseDown = false;
                Send(queue, PointerAction.Up, 0, position);
            }
        }
        var now = ToEngine(pointer, height);
        // A press the platform reported only to the window (a touch screen's emulated mouse may
        // give no raw event) is still taken, from the polled state, and ended the same way.
        if (buttons.Count == 0)
        {
            if (held && !mouseDown)
            {
                mouseDown = true;
                pressPolled = true;
                mouseLast = now;
                Send(queue, PointerAction.Down, 0, now);
                return;
            }
            if (!held && mouseDown && pressPolled)
            {
                mouseDown = false;
                Send(queue, PointerAction.Up, 0, now);
                return;
            }
        }
        if (mouseDown && now != mouseLast)
        {
            mouseLast = now;
            Send(queue, PointerAction.Move, 0, now);
        }
    }

    private void PollMouse(InputQueue queue, int height)
    {
        var position = ToEngine(Raylib.GetMousePosition(), height);
        if (!mouseDown && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = true;
            mouseLast = position;
            Send(queue, PointerAction.Down, 0, position);
        }
        else if (mouseDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = false;
            Send(queue, PointerAction.Up, 0, position);
        }
        else if (mouseDown && position != mouseLast)
        {
            mouseLast = position;
            Send(queue, PointerAction.Move, 0, position);
        }
    }

    private void PollTouches(InputQueue queue, int touches, int height)
    {
        // A mouse press in progress when the first touch arrives is finished, so no pointer stays down.
        if (mouseDown)
        {
            mouseDown = false;
            Send(queue, PointerAction.Up, 0, mouseLast);
        }
        for (var i = 0; i < touches; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            seenIds[i] = id;
            var position = ToEngine(Raylib.GetTouchPosition(i), height);
            var known = Array.IndexOf(touchIds, id, 0, touchCount);
            if (known < 0 && touchCount < MaxTouches)
            {
                touchIds[touchCount] = id;
                touchLast[touchCount] = position;
                touchCount++;
                Send(queue, PointerAction.Down, FirstTouchPointer + id, position);
            }
            else if (known >= 0 && touchLast[known] != position)
            {
                touchLast[known] = position;
                Send(queue, PointerAction.Move, FirstTouchPointer + id, position);
            }
        }
        for (var k = touchCount - 1; k >= 0; k--)
        {
            if (Array.IndexOf(seenIds, touchIds[k], 0, touches) >= 0) continue;
            Send(queue, PointerAction.Up, FirstTouchPointer + touchIds[k], touchLast[k]);
            touchCount--;
            touchIds[k] = touchIds[touchCount];
            touchLast[k] = touchLast[touchCount];
        }
    }

    /// <summary>Raylib's window pixels run down from the top; the engine's run up from the bottom.</summary>
    public static Vector2 ToEngine(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>
    /// The player's steering sensitivity: a held pointer's movement away from where it went down
    /// is scaled by it, so the same hand movement pitches the aircraft more or less. Where it went
    /// down is left alone, so buttons are pressed exactly where they are clicked.
    /// </summary>
    public float Steering { get; set; } = 1f;

    private readonly Dictionary<int, Vector2> pressedAt = new();

    private void Send(InputQueue queue, PointerAction action, int pointer, Vector2 position)
    {
        if (action == PointerAction.Down) pressedAt[pointer] = position;
        else if (Steering != 1f && pressedAt.TryGetValue(pointer, out var from)) position = from + (position - from) * Steering;
        if (action == PointerAction.Up) pressedAt.Remove(pointer);
        queue.Enqueue(new PointerInput(action, pointer, position));
        if (Log.IsEnabled(LogLevel.Debug))
            Log.Debug($"Pointer {pointer} {action} at ({position.X:0.#}, {position.Y:0.#})");
    }
}
