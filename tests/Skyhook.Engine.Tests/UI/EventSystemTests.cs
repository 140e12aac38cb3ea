/*
 * Tests how a pointer position finds its target, how presses, moves and releases become events on
 * that target, and how overlay labels are gathered from components. The pointer tests place
 * rectangles on a canvas, feed in pointer input and compare the exact order of entries in
 * PointerRecorder's static lists. The overlay tests use small components that implement IOnGui and
 * queue labels, then read Runtime.Overlay.Labels after a direct run or a host step. Both depend on
 * the shared UiFixture for the canvas, the host and the runtime.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public sealed class HitTestTests : UiFixture
{
    /// <summary>
    /// The points are picked so that each one isolates a rule. (60, 60) lies in all three
    /// rectangles, (20, 20) only in back and its child, (300, 300) only in back, and (700, 700) in
    /// none.
    /// </summary>
    [Fact]
    public void Later_siblings_and_deeper_children_lie_on_top()
    {
        var canvas = Canvas();
        var back = Target(canvas, "back", 0, 0, 500, 500);
        var child = Target(back, "child", 0, 0, 100, 100);
        var front = Target(canvas, "front", 50, 50, 100, 100);

        Assert.Same(front, Events.Raycast(new Vector2(60, 60)));   // later sibling over the earlier one's child
        Assert.Same(child, Events.Raycast(new Vector2(20, 20)));   // child over its parent
        Assert.Same(back, Events.Raycast(new Vector2(300, 300)));
        Assert.Null(Events.Raycast(new Vector2(700, 700)));
    }

    [Fact]
    public void Inactive_disabled_and_non_target_graphics_are_passed_through()
    {
        var canvas = Canvas();
        // Made first, so each later full-size sibling would hide it. It is hit only if all four of
        // them are passed through, each for a reason of its own.
        var back = Target(canvas, "back", 0, 0, 500, 500);
        var inactive = Target(canvas, "inactive", 0, 0, 500, 500);
        var disabled = Target(canvas, "disabled", 0, 0, 500, 500);
        var ignored = Target(canvas, "ignored", 0, 0, 500, 500);
        var label = UiFixture.Element(canvas, "label", 0, 0, 500, 500);
        label.AddComponent<TextLabel>(); // labels catch nothing unless asked

        inactive.SetActive(false);
        disabled.GetComponent<Image>()!.Enabled = false;
        ignored.GetComponent<Image>()!.RaycastTarget = false;

        Assert.Same(back, Events.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first_whatever_order_it_came_in()
    {
        // Created before the lower canvas, so creation order alone would give the wrong winner.
        // The canvas list runs from lowest to highest sorting order.
        var top = Canvas("top", sortingOrder: 5);
        var bottom = Canvas("bottom", sortingOrder: 0);
        var onTop = Target(top, "onTop", 0, 0, 100, 100);
        Target(bottom, "below", 0, 0, 100, 100);

        Assert.Same(onTop, Events.Raycast(new Vector2(10, 10)));
        Assert.Equal(new[] { bottom.GetComponent<Canvas>()!, top.GetComponent<Canvas>()! }, Events.Canvases);
    }
}

public sealed class PointerEventTests : UiFixture
{
    /// <summary>
    /// The release is ten units off the press on both axes and still counts as a click, because it
    /// lands on the same target. Exit comes last: a lifted finger no longer hovers over anything.
    /// </summary>
    [Fact]
    public void Press_and_release_on_one_target_give_down_up_click_and_the_exit_of_a_lifted_finger()
    {
        var canvas = Canvas();
        Target(canvas, "a", 0, 0, 100, 100);

        Press(10, 10);
        Release(20, 20);

        Assert.Equal(new[] { "a.Enter", "a.Down", "a.Up", "a.Click", "a.Exit" }, PointerRecorder.Journal);
    }

    /// <summary>
    /// Two notions of target are at work. Enter and Exit follow whatever lies under the pointer,
    /// while drag, Up and EndDrag stay with a, which took the press. So b gets neither Down nor Up,
    /// and no Click is sent.
    /// </summary>
    [Fact]
    public void Release_and_drags_go_to_the_pressed_object_but_a_release_elsewhere_is_no_click()
    {
        var canvas = Canvas();
        Target(canvas, "a", 0, 0, 100, 100);
        Target(canvas, "b", 200, 0, 100, 100);

        Press(10, 10);
        Move(250, 10);
        Release(250, 10);

        Assert.Equal(new[] { "a.Enter", "a.Down", "a.Exit", "b.Enter", "a.BeginDrag", "a.Drag", "a.Up", "a.EndDrag", "b.Exit" }, PointerRecorder.Journal);
    }

    [Fact]
    public void Drag_carries_the_movement_since_the_last_event_and_the_press_position()
    {
        var canvas = Canvas();
        Target(canvas, "surface", 0, 0, 1000, 2000);

        // Goes through the host directly to queue a press and a move before a single step, which
        // the move must survive as an event of its own.
        Host.Press(100, 100);
        Host.Move(110, 95);
        Host.Step();           // two samples in one frame: each is its own event
        Move(110, 95);         // no movement: no drag
        Move(130, 140);

        // Each entry holds position, movement and press position. The second movement, (20, 45),
        // is measured from (110, 95), the last position seen, while the press position stays at
        // (100, 100) throughout.
        Assert.Equal(new (Vector2, Vector2, Vector2)[]
        {
            (new(110, 95), new(10, -5), new(100, 100)),
            (new(130, 140), new(20, 45), new(100, 100)),
        }, PointerRecorder.Drags);
    }

    /// <summary>
    /// Handlers are handed the same record again and again, so one that holds on to it will see its
    /// fields change. Pressing pointer 0 a second time overwrites its press position in place, and
    /// pointer 1 stays pressed meanwhile.
    /// </summary>
    [Fact]
    public void Each_pointer_keeps_one_record_for_all_its_events()
    {
        var canvas = Canvas();
        Target(canvas, "surface", 0, 0, 1000, 2000);

        Press(100, 100, pointer: 0);
        Press(500, 500, pointer: 1);
        Move(120, 100, pointer: 0);
        Release(120, 100, pointer: 0);
        Press(10, 10, pointer: 0);

        var first = Events.GetPointer(0);
        var second = Events.GetPointer(1);
        Assert.NotSame(first, second);
        Assert.All(PointerRecorder.Records, r => Assert.True(ReferenceEquals(r, first) || ReferenceEquals(r, second)));
        Assert.Equal(new Vector2(10, 10), first.PressPosition);
        Assert.True(second.IsPressed);
    }

    [Fact]
    public void A_handler_on_a_parent_takes_events_for_its_children()
    {
        var canvas = Canvas();
        var button = UiFixture.Element(canvas, "button", 0, 0, 200, 100);
        // The button has a handler but is given no graphic, and the icon the reverse. The ray can
        // only hit the icon, so the event must climb to the parent to be recorded.
        button.AddComponent<PointerRecorder>();
        var icon = UiFixture.Element(button, "icon", 10, 10, 50, 50);
        icon.AddComponent<Image>();

        Press(20, 20);

        Assert.Equal(new[] { "button.Enter", "button.Down" }, PointerRecorder.Journal);
    }

    /// <summary>
    /// Three press and release pairs, of which only the first counts: the second is released
    /// outside the button and the third comes while it is not interactable.
    /// </summary>
    [Fact]
    public void A_button_clicks_only_when_interactable_and_only_released_over_itself()
    {
        var canvas = Canvas();
        var obj = UiFixture.Element(canvas, "button", 0, 0, 200, 100);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Press(10, 10);
        Assert.True(button.IsPressed);
        // The pressed look is applied to the Image on the same object, so the tint has to have
        // left white while the button is held.
        Assert.NotEqual(Color.White, obj.GetComponent<Image>()!.Tint);
        Release(10, 10);
        Press(10, 10);
        Release(500, 500);
        button.Interactable = false;
        Press(10, 10);
        Release(10, 10);

        Assert.Equal(1, clicks);
    }
}

public sealed class GuiOverlayTests : UiFixture
{
    /// <summary>
    /// Numbers its label with the call count, which lets a test tell a fresh label from one left
    /// over from an earlier run.
    /// </summary>
    private sealed class Overlay : Component, IOnGui
    {
        public int calls;
        public void OnGui()
        {
            calls++;
            Gui.Label(new Rect(0, 250, 100, 20), $"call {calls}", new GuiStyle { FontSize = 40, Alignment = TextAnchor.UpperLeft, TextColor = new Color(0, 0, 0.5f) });
        }
    }

    [Fact]
    public void Each_run_replaces_the_labels_with_what_active_components_queue_now()
    {
        var shown = SceneObject.Create("shown").AddComponent<Overlay>();
        var hidden = SceneObject.Create("hidden").AddComponent<Overlay>();
        hidden.SceneObject.SetActive(false);

        // Runs twice without stepping the host. A single label reading "call 2" proves that the
        // second run cleared the first one's output.
        Runtime.Overlay.Run();
        Runtime.Overlay.Run();

        var label = Assert.Single(Runtime.Overlay.Labels);
        Assert.Equal("call 2", label.Text);
        Assert.Equal(40, label.FontSize);
        Assert.Equal(new Color(0, 0, 0.5f), label.TextColor);
        Assert.Equal(0, hidden.calls);
        Assert.Equal(2, shown.calls);
    }

    /// <summary>
    /// The late object is switched on by another object's Update in the very frame being checked,
    /// so labels must be gathered after updates for it to be asked at all.
    /// </summary>
    [Fact]
    public void Every_frame_gathers_the_labels_last_headless_too_after_the_frames_own_changes()
    {
        var shown = SceneObject.Create("shown").AddComponent<Overlay>();
        var late = SceneObject.Create("late").AddComponent<Overlay>();
        late.SceneObject.SetActive(false);
        SceneObject.Create("switch").AddComponent<OneShotProbe>().action = () => late.SceneObject.SetActive(true);

        Host.Step();
        Assert.Equal(2, Runtime.Overlay.Labels.Count); // the object switched on in this frame's update is asked too
        Assert.Equal(1, late.calls);

        Host.Step(2);
        Assert.Equal(3, shown.calls);
        Assert.Equal(2, Runtime.Overlay.Labels.Count); // replaced, not piled up

        // Turns one source off through its component and the other through its object. The list
        // has to become empty, not keep the last frame's labels.
        shown.Enabled = false;
        late.SceneObject.SetActive(false);
        Host.Step();
        Assert.Empty(Runtime.Overlay.Labels);
        Assert.Equal(3, shown.calls);
    }

    /// <summary>
    /// With a single source there is no other label to trigger a refresh, so each way of losing it
    /// must by itself leave the list empty and the call count at 1.
    /// </summary>
    [Theory]
    [InlineData("parent off")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_lone_source_is_asked_while_it_is_active_and_enabled_only(string how)
    {
        var parent = SceneObject.Create("parent");
        var child = SceneObject.Create("readout");
        // Parented so that the first case can switch off the parent only, leaving the child's own
        // active flag alone.
        child.Transform.SetParent(parent.Transform);
        var lone = child.AddComponent<Overlay>();
        Host.Step();
        Assert.Equal(1, lone.calls);

        switch (how)
        {
            case "parent off": parent.SetActive(false); break;
            case "disabled": lone.Enabled = false; break;
            case "destroyed": SceneObject.Destroy(child); break;
        }
        Host.Step(2);
        Assert.Empty(Runtime.Overlay.Labels);
        Assert.Equal(1, lone.calls);
    }

    /// <summary>
    /// The first object is created first but comes on last. Were sources kept in the order they
    /// were enabled, "second" would lead the list.
    /// </summary>
    [Fact]
    public void Sources_are_asked_in_hierarchy_order_whatever_order_they_came_on_in()
    {
        var first = SceneObject.Create("first").AddComponent<Named>();
        first.text = "first";
        first.SceneObject.SetActive(false);
        var second = SceneObject.Create("second").AddComponent<Named>();
        second.text = "second";
        Host.Step();
        Assert.Equal(["second"], Runtime.Overlay.Labels.Select(l => l.Text));

        first.SceneObject.SetActive(true); // switched on after the second: still drawn before it
        Host.Step();
        Assert.Equal(["first", "second"], Runtime.Overlay.Labels.Select(l => l.Text));
    }

    private sealed class Named : Component, IOnGui
    {
        public string text = "";
        public void OnGui() => Gui.Label(new Rect(0, 0, 100, 20), text, new GuiStyle());
    }

    private sealed class OneShotProbe : Component
    {
        public Action? action;

        protected internal override void Update()
        {
            // Clears the field before invoking, so the action runs once even if it throws, and one
            // that assigns a new action keeps it for the next update.
            var run = action;
            action = null;
            run?.Invoke();
        }
    }
}
