/*
 * Gives the UI tests a headless runtime, helpers that build canvases and elements, and pointer
 * input that runs a frame at a time. The constructor loads an empty scene and clears the journal,
 * and Dispose shuts the host down; xUnit creates the test class anew for each test, so a test
 * starts with its own runtime. A test builds its elements with Canvas, Element or Target, drives
 * them with Press, Move and Release, and reads what arrived from PointerRecorder's static lists.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

/// <summary>A headless runtime with a screen of a chosen size and helpers that lay UI out in pixels.</summary>
public class UiFixture : IDisposable
{
    /// <summary>
    /// Test classes that pass no size get 1000 x 2000, and their pixel positions count on it.
    /// </summary>
    public UiFixture(int width = 1000, int height = 2000)
    {
        Host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        Host.Load("ui", _ => { });
        PointerRecorder.Clear();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public UIEventSystem Events => Runtime.EventSystem;

    /// <summary>A screen-space canvas at the scene root; its scaler keeps one unit a pixel unless told otherwise.</summary>
    public SceneObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name, new RectTransform());
        Runtime.Scene.AddRoot(obj);
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return obj;
    }

    /// <summary>A child placed by its bottom-left corner and size, in the parent's units.</summary>
    public static SceneObject Element(SceneObject parent, string name, float x, float y, float width, float height)
    {
        // With anchors and pivot all at zero, the anchored position is the offset between the two
        // bottom-left corners. A call with 100, 100, 200, 100 covers x 100 to 300 and y 100 to 200
        // of the parent.
        var rect = new RectTransform
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(width, height),
        };
        var obj = new SceneObject(name, rect);
        // Keeping the world pose would rewrite the position just set; without it, the numbers are
        // read relative to the new parent.
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return obj;
    }

    /// <summary>An element with an image (a raycast target) and a recorder of every pointer event it gets.</summary>
    public static SceneObject Target(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = Element(parent, name, x, y, width, height);
        obj.AddComponent<Image>();
        obj.AddComponent<PointerRecorder>();
        return obj;
    }

    /// <summary>
    /// Input is handed to the host first and handled in the step that follows, so its events are in
    /// the journal when the call returns. While the game runs, each of these calls also costs a
    /// frame.
    /// </summary>
    public void Press(float x, float y, int pointer = 0) { Host.Press(x, y, pointer); Host.Step(); }
    public void Move(float x, float y, int pointer = 0) { Host.Move(x, y, pointer); Host.Step(); }
    public void Release(float x, float y, int pointer = 0) { Host.Release(x, y, pointer); Host.Step(); }

    public virtual void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it receives into a shared journal, as "name.Event".</summary>
public sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The lists are static so that all recorders in a test write to the same ones; that keeps the
    /// order of events across elements, and the name in each entry tells them apart.
    /// </summary>
    private static readonly FlowLocal<List<string>> JournalLocal = new();
    public static List<string> Journal => JournalLocal.Value;
    private static readonly FlowLocal<List<PointerEventData>> RecordsLocal = new();
    public static List<PointerEventData> Records => RecordsLocal.Value;
    private static readonly FlowLocal<List<(Vector2 Position, Vector2 Delta, Vector2 PressPosition)>> DragsLocal = new();
    public static List<(Vector2 Position, Vector2 Delta, Vector2 PressPosition)> Drags => DragsLocal.Value;

    private void Note(string what, PointerEventData data)
    {
        Journal.Add($"{Name}.{what}");
        Records.Add(data);
    }

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);

    public void OnDrag(PointerEventData eventData)
    {
        Note("Drag", eventData);
        // Stores the vectors themselves, so the entry keeps this drag's numbers even if the event
        // object changes later.
        Drags.Add((eventData.Position, eventData.Delta, eventData.PressPosition));
    }

    /// <summary>
    /// Tests call this between phases so that a check sees only the events since then. The three
    /// lists are emptied together, because a drag is written to all of them.
    /// </summary>
    public static void Clear()
    {
        Journal.Clear();
        Records.Clear();
        Drags.Clear();
    }
}
