/*
 * Fixes the order in which the engine calls component hooks over loading, activation, stepping,
 * reloading and destruction. Each test builds a scene in the callback given to host.Load, steps
 * the headless host a set number of frames and compares Probe.Journal with the expected entries.
 * ActionComponent lets a test run its own code during a frame's update, and NeedsProbe covers
 * components that require another.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The journal is static and outlives a test instance, so entries left by an earlier test have
    /// to go before this one starts.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The label is set after the component is added, so call this before the object joins a scene;
    /// hooks that ran earlier would be journalled under an empty label.
    /// </summary>
    private static Probe Add(SceneObject obj, string label)
    {
        var p = obj.AddComponent<Probe>();
        p.label = label;
        return p;
    }

    [Fact]
    public void Scene_load_wakes_everything_before_any_start_and_starts_before_first_update()
    {
        host.Load("s", scene =>
        {
            var a = new SceneObject("a");
            Add(a, "A");
            var b = new SceneObject("b");
            Add(b, "B");
            b.Transform.SetParent(a.Transform);
            scene.AddRoot(a);
        });
        // Waking goes object by object, parent first, with Awake and OnEnable paired; Start waits
        // for the first step.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Probe.Journal);

        host.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_deactivation_disables()
    {
        SceneObject hidden = null!;
        host.Load("s", scene =>
        {
            hidden = new SceneObject("hidden");
            hidden.SetActive(false);
            Add(hidden, "H");
            scene.AddRoot(hidden);
        });
        host.Step();
        // The object was inactive when it joined the scene, so even a full frame calls no hook.
        Assert.Empty(Probe.Journal);

        hidden.SetActive(true);
        Assert.Equal(new[] { "H.Awake", "H.OnEnable" }, Probe.Journal);
        host.Step();
        hidden.SetActive(false);
        host.Step();
        // The last step adds nothing after OnDisable, and Awake is not repeated.
        Assert.Equal(new[] { "H.Awake", "H.OnEnable", "H.Start", "H.Update", "H.LateUpdate", "H.OnDisable" }, Probe.Journal);
    }

    [Fact]
    public void Disabled_component_is_woken_but_not_enabled_or_updated()
    {
        Probe p = null!;
        host.Load("s", scene =>
        {
            var o = new SceneObject("o");
            p = Add(o, "P");
            // Disabled before the object joins the scene. Awake still runs, while OnEnable and
            // Start wait until Enabled is set.
            p.Enabled = false;
            scene.AddRoot(o);
        });
        host.Step();
        Assert.Equal(new[] { "P.Awake" }, Probe.Journal);
        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_then_tests_absent()
    {
        SceneObject parent = null!, child = null!;
        host.Load("s", scene =>
        {
            parent = new SceneObject("parent");
            child = new SceneObject("child");
            Add(child, "C");
            child.Transform.SetParent(parent.Transform);
            scene.AddRoot(parent);
        });
        host.Step();
        Probe.Journal.Clear();

        var destroyer = parent.AddComponent<ActionComponent>();
        // Destroys the parent from inside a running frame, so the checks after the step see the
        // result of the end-of-frame removal, which takes the child along.
        destroyer.onUpdate = () =>
        {
            SceneObject.Destroy(parent);
            Assert.True(child.IsAlive()); // still there for the rest of the frame
        };
        host.Step();

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Empty(host.Scene.Roots);
        Assert.Contains("C.OnDisable", Probe.Journal);
        Assert.Contains("C.OnDestroy", Probe.Journal);
        // IsAlive can be called on null because it is an extension method, and null counts as
        // absent.
        Assert.False(((SceneObject?)null).IsAlive());
    }

    [Fact]
    public void Delayed_destroy_waits_game_seconds()
    {
        SceneObject o = null!;
        host.Load("s", scene => { o = new SceneObject("o"); scene.AddRoot(o); });
        host.Step();
        SceneObject.Destroy(o, 2.5f);
        // A step is a sixtieth of a second, so 2.5 seconds are 150 frames: the object outlives 149
        // and goes in the next.
        host.Step(149);
        Assert.True(o.IsAlive());
        host.Step();
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void FindObjectsOfType_skips_inactive_objects_and_keeps_hierarchy_order()
    {
        host.Load("s", scene =>
        {
            var a = new SceneObject("a"); Add(a, "A");
            var b = new SceneObject("b"); Add(b, "B"); b.SetActive(false);
            var c = new SceneObject("c"); Add(c, "C"); c.Transform.SetParent(a.Transform);
            scene.AddRoot(a);
            scene.AddRoot(b);
        });
        var found = SceneObject.FindObjectsOfType<Probe>();
        // B is inactive and left out. C was made last but is a child of a, so it follows A.
        Assert.Equal(new[] { "A", "C" }, found.Select(p => p.label));
    }

    [Fact]
    public void Reloading_build_index_zero_starts_the_scene_afresh()
    {
        var builds = 0;
        host.Load("game", scene =>
        {
            builds++;
            var o = new SceneObject("o");
            Add(o, "O" + builds);
            scene.AddRoot(o);
        });
        var first = host.Scene.Roots[0];
        host.Step();

        var trigger = first.AddComponent<ActionComponent>();
        // Asks for the reload from within an update, while the old scene is being stepped. Index 0
        // is the scene given to host.Load, so its build callback runs a second time and labels the
        // new probe O2.
        trigger.onUpdate = () => host.Runtime.LoadScene(0);
        host.Step();

        Assert.False(first.IsAlive());
        Assert.Equal(2, builds);
        Assert.Contains("O1.OnDestroy", Probe.Journal);
        // Only one entry follows O2.Awake, so the new scene has been woken within this step but
        // not yet started.
        Assert.Equal("O2.Awake", Probe.Journal[^2]);
    }

    [Fact]
    public void A_scene_build_that_throws_leaves_nothing_behind()
    {
        Assert.Throws<InvalidOperationException>(() => host.Load("bad", scene =>
        {
            var o = new SceneObject("o");
            Add(o, "O");
            scene.AddRoot(o);
            throw new InvalidOperationException("bad content");
        }));
        Assert.Empty(host.Scene.Roots);
        // The object was added as a root before the throw, yet no hook ran: waking waits until the
        // build callback has returned.
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_others_still_run()
    {
        host.Load("s", scene =>
        {
            var o = new SceneObject("o");
            // Added ahead of the probe, so the exception comes up before the probe's own update is
            // due.
            o.AddComponent<ActionComponent>().onUpdate = () => throw new NullReferenceException();
            Add(o, "P");
            scene.AddRoot(o);
        });
        host.Step();
        Assert.Contains("P.Update", Probe.Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_required_component_wakes_and_enables_before_the_one_that_needs_it(bool addedToALiveObject)
    {
        SceneObject o = null!;
        host.Load("s", scene =>
        {
            o = new SceneObject("o");
            // Covers both routes: the component is present before the object joins the scene, or
            // is added once the object is live.
            if (!addedToALiveObject) o.AddComponent<NeedsProbe>();
            scene.AddRoot(o);
        });
        if (addedToALiveObject) o.AddComponent<NeedsProbe>();
        host.Step();

        Assert.Single(o.Components.OfType<Probe>());
        // The engine adds the probe itself, so its label stays empty and its entries begin with a
        // dot.
        Assert.Equal(new[] { ".Awake", ".OnEnable", "Needs.Awake", ".Start", ".Update", ".LateUpdate" }, Probe.Journal);
    }
}

/// <summary>Declares that it needs a probe on its object.</summary>
[Requires(typeof(Probe))]
public sealed class NeedsProbe : Component
{
    /// <summary>
    /// Writes to the probe's journal so that the order between the two components can be compared.
    /// </summary>
    protected internal override void Awake() => Probe.Journal.Add("Needs.Awake");
}

/// <summary>A component whose update runs a test's code.</summary>
public sealed class ActionComponent : Component
{
    /// <summary>
    /// While this is null the update does nothing.
    /// </summary>
    public Action? onUpdate;
    protected internal override void Update() => onUpdate?.Invoke();
}
