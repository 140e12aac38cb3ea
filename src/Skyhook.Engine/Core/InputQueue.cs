using System.Numerics;

namespace Skyhook.Engine.Core;

public enum PointerAction { Down, Move, Up }

/// <summary>One pointer sample in screen pixels, origin at the bottom-left corner, y up.</summary>
public readonly record struct PointerInput(PointerAction Action, int PointerId, Vector2 Position);

/// <summary>
/// Pointer samples queued by the window (or a script) between frames and handed to the UI event
/// stage of the next frame. Two buffers swap so a frame allocates nothing.
/// </summary>
public sealed class InputQueue
{
    private List<PointerInput> pending = new();
    private List<PointerInput> current = new();

    /// <summary>The samples delivered in the frame being run.</summary>
    public IReadOnlyList<PointerInput> Current => current;

    /// <summary>
    /// Told of each frame's samples as the frame takes them, before anything acts on them: the
    /// one place a recording sees exactly what the engine saw, whoever queued it.
    /// </summary>
    public Action<IReadOnlyList<PointerInput>>? Taken { get; set; }

    public void Enqueue(PointerInput input) => pending.Add(input);
    public void Press(Vector2 position, int pointerId = 0) => Enqueue(new(PointerAction.Down, pointerId, position));
    public void Move(Vector2 position, int pointerId = 0) => Enqueue(new(PointerAction.Move, pointerId, position));
    public void Release(Vector2 position, int pointerId = 0) => Enqueue(new(PointerAction.Up, pointerId, position));

    internal void BeginFrame()
    {
        (current, pending) = (pending, current);
        pending.Clear();
        Taken?.Invoke(current);
    }
}
