using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// The pointer stage of the frame. Each queued pointer sample is hit-tested against the canvases
/// (the top-most active, enabled raycast target wins: later canvases, later siblings and deeper
/// children lie on top) and turned into press, release, click, drag, enter and exit events for
/// the components that handle them. The release, the click and the drags go to the object that
/// took the press, wherever the pointer is by then. A pointer is touch-like: lifting it also
/// makes it leave whatever it was over.
/// </summary>
public sealed partial class UIEventSystem : IFrameStage
{
    /// <summary>Two clicks closer than this count as a double click.</summary>
    public const float MultiClickSeconds = 0.3f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private bool cancelPending;

    internal UIEventSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Enabled canvases in drawing order: by sorting order, then in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Pixels a pressed pointer must travel before drags begin; 0 makes every movement a drag.</summary>
    public float DragThreshold { get; set; }

    /// <summary>The record of a pointer, made on its first event and reused for all later ones.</summary>
    public PointerEventData GetPointer(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEventData(pointerId);
            pointers.Add(pointerId, data);
        }
        return data;
    }

    /// <summary>The top-most raycast target under a screen point (pixels, origin bottom-left), or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        if (runtime.ScreenWidth <= 0 || runtime.ScreenHeight <= 0) return null;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsScreenSpace || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var hit = RaycastSubtree(canvas.Transform, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Reverse drawing order: children from the last, each before its parent.</summary>
    private static SceneObject? RaycastSubtree(Transform node, Vector2 point)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastSubtree(children[i], point);
            if (hit is not null) return hit;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic graphic && graphic.Raycast(point)) return obj;
        return null;
    }

    /// <summary>
    /// Lifts every pointer still held at the start of the next pointer stage, as a release
    /// without a click: the holder sees the finger go up, nothing is pressed by accident.
    /// </summary>
    public void CancelPresses() => cancelPending = true;

    void IFrameStage.RunStage()
    {
        if (cancelPending)
        {
            cancelPending = false;
            // A release handler may touch other pointers; work from a copy of the list.
            foreach (var data in pointers.Values.ToArray())
            {
                if (!data.IsPressed) continue;
                data.EligibleForClick = false;
                Release(data, data.Position);
            }
        }
        var samples = runtime.Input.Current;
        for (var i = 0; i < samples.Count; i++) Process(samples[i]);
    }

    void IFrameStage.OnSceneUnloaded()
    {
        canvases.Clear();
        foreach (var data in pointers.Values) Forget(data);
    }

    private static void Forget(PointerEventData data)
    {
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.PointerEnter = null;
        data.PointerCurrentRaycast = null;
        data.Delta = Vector2.Zero;
    }

    // ---- canvases -----------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        Insert(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Reorder(Canvas canvas)
    {
        if (!canvases.Remove(canvas)) return;
        Insert(canvas);
    }

    private void Insert(Canvas canvas)
    {
        // After every canvas of the same order: equal orders keep the order they were enabled in.
        var index = canvases.Count;
        while (index > 0 && canvases[index - 1].SortingOrder > canvas.SortingOrder) index--;
        canvases.Insert(index, canvas);
    }
}
