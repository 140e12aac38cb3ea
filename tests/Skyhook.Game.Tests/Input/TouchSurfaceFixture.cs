/*
 * Builds a small headless scene in which simulated touches travel from the host through the touch
 * surface to two listeners, the recorder and the input manager. The constructor loads an empty
 * scene, adds the canvas, the listeners and the surface, then fills in the surface's events by
 * hand. Tests send input with Press, Move and Release, then read the recorder's lists or the
 * manager's values. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Events;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Input;

/// <summary>
/// A scene like the game's: a canvas with a full-screen image carrying the touch surface, an input
/// manager and a recorder, wired through listener lists as content wires them.
/// </summary>
public class TouchSurfaceFixture : IDisposable
{
    public TouchSurfaceFixture(int width = 1080, int height = 2340)
    {
        Host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height, Seed = 7 });
        // The scene has to be loaded first, even with nothing in it, because the canvas is added
        // to Runtime.Scene as a root.
        Host.Load("touch", _ => { });
        Canvas = new SceneObject("Canvas", new RectTransform());
        Runtime.Scene.AddRoot(Canvas);
        Canvas.AddComponent<Canvas>();

        var store = SceneObject.Create("Input");
        Manager = store.AddComponent<InputManager>();
        Recorder = store.AddComponent<TouchRecorder>();

        var surface = new SceneObject("Surface", new RectTransform());
        ((RectTransform)surface.Transform).StretchToParent();
        // Stretching to the parent and hanging under the canvas makes the surface fill the screen,
        // so a press anywhere lands on it unless something is drawn above.
        surface.Transform.SetParent(Canvas.Transform, false);
        Image = surface.AddComponent<Image>();
        Panel = surface.AddComponent<InputPanel>();
        // Wire returns the event it was given, so the recorder is listed first and the next call
        // adds the manager to the same list.
        Panel.onDrag = Wire(new OnDragEvent(), store, "TouchRecorder", "Drag");
        Wire(Panel.onDrag, store, "InputManager", "OnDeltaChange");
        Panel.onDragPosition = Wire(new OnDragEvent(), store, "TouchRecorder", "DragPosition");
        Wire(Panel.onDragPosition, store, "InputManager", "OnPositionChange");
        Panel.onDragFullInfo = Wire(new OnDragFullInfoEvent(), store, "TouchRecorder", "FullInfo");
        Wire(Panel.onDragFullInfo, store, "InputManager", "OnPointerDataChange");
        Panel.onDragStart = Wire(new OnTouchStartEvent(), store, "TouchRecorder", "Start");
        Panel.onDragEnd = Wire(new OnTouchEndEvent(), store, "TouchRecorder", "End");
        Panel.onPointerExit = Wire(new OnDragEmptyEvent(), store, "TouchRecorder", "Exit");
        // Down and up share one event type and differ by the bool they carry, true for a press and
        // false for a release. The recorder's method adds which of the two events it came through.
        Panel.onMouseDown = Wire(new OnMouseDownUpEvent(), store, "TouchRecorder", "MouseDown");
        Panel.onMouseUp = Wire(new OnMouseDownUpEvent(), store, "TouchRecorder", "MouseUp");
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SceneObject Canvas { get; }
    public Image Image { get; }
    public InputPanel Panel { get; }
    public InputManager Manager { get; }
    public TouchRecorder Recorder { get; }

    /// <summary>
    /// Component and method are given as text, so the compiler does not check them: after renaming
    /// a listener method, change the matching string in the constructor.
    /// </summary>
    public static T Wire<T>(T sceneEvent, SceneObject target, string component, string method) where T : SceneEvent
    {
        sceneEvent.listeners.Add(new EventListener { target = target, component = component, method = method });
        return sceneEvent;
    }

    /// <summary>
    /// These three step a frame each, so every input is delivered on its own. To get several into
    /// one frame, call Host directly and step once.
    /// </summary>
    public void Press(float x, float y) { Host.Press(x, y); Host.Step(); }
    public void Move(float x, float y) { Host.Move(x, y); Host.Step(); }
    public void Release(float x, float y) { Host.Release(x, y); Host.Step(); }

    public void Dispose() => Host.Dispose();
}

/// <summary>Listener target that writes down every event of the touch surface in the order it came.</summary>
public sealed class TouchRecorder : Component
{
    /// <summary>
    /// Values are copied at the moment of the event, so earlier entries keep their numbers when the
    /// pointer moves on.
    /// </summary>
    public readonly List<(string Event, Vector2 Value)> events = new();
    /// <summary>
    /// Holds references, not copies: entries for the same pointer are the same object and show its
    /// latest state.
    /// </summary>
    public readonly List<PointerEventData> records = new();

    public void Drag(Vector2 delta) => events.Add(("drag", delta));
    public void DragPosition(Vector2 position) => events.Add(("position", position));
    public void FullInfo(PointerEventData data) { events.Add(("full", data.Position)); records.Add(data); }
    public void Start(Vector2 position) => events.Add(("start", position));
    public void End(Vector2 position) => events.Add(("end", position));
    public void Exit() => events.Add(("exit", default));
    public void MouseDown(bool down) => events.Add((down ? "down:true" : "down:false", default));
    public void MouseUp(bool down) => events.Add((down ? "up:true" : "up:false", default));
}
