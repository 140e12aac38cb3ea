/*
 * Runs the component hooks as scene objects are activated, deactivated, added or destroyed, and
 * logs an exception thrown by a hook so the rest of the pass goes on. The activation paths lead to
 * Wake and Enable, which store each component's list index in the component itself; Unregister
 * later uses that index to blank the entry. RunUpdates and RunLateUpdates skip components that
 * have not started, so RunPendingStarts must come first for a new component to update in the same
 * frame. EndOfFrame then carries out queued destruction and closes the holes it left.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Core;

/// <summary>
/// Drives the component hooks: wake-up, enable/disable, the pending start list, the update
/// lists and deferred destruction. Update lists keep a slot per component so that enabling and
/// disabling are O(1); holes are compacted at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();

    private readonly Runtime runtime;
    /// <summary>
    /// For every non-null entry at index i, that component's updateSlot is i; null marks a hole.
    /// The late-update and start lists follow the same rule with their own slots.
    /// </summary>
    private readonly List<Component?> updaters = new();
    private readonly List<Component?> lateUpdaters = new();
    private readonly List<Component?> pendingStarts = new();
    private readonly List<EngineObject> pendingDestroys = new();
    /// <summary>
    /// Due is in game-clock seconds, not real time.
    /// </summary>
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new();
    /// <summary>
    /// Must rise with each entry blanked, because Compact does nothing while the count is 0.
    /// </summary>
    private int updaterHoles;
    private int lateUpdaterHoles;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public int UpdaterCount => updaters.Count - updaterHoles;

    // ---- activation -------------------------------------------------------------------------

    public void OnObjectActivated(SceneObject obj)
    {
        if (obj.Scene is null || obj.Scene.IsBuilding) return;
        var components = obj.Components;
        // Hooks may add components while this runs; the index loop rereads Count and reaches them,
        // and the awoken and enableNotified flags keep their hooks from running twice.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (!c.awoken) Wake(c);
            // An Awake may have deactivated the object; the components after it then stay asleep
            // until the next activation.
            if (!obj.ActiveInHierarchy) return;
            if (c.Enabled && !c.enableNotified && !c.IsDestroyed) Enable(c);
        }
    }

    public void OnObjectDeactivated(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.enableNotified) Disable(c);
            // Disabling a component alone leaves its routines running; deactivating its object
            // stops them, even for components that were already disabled.
            runtime.Routines.StopAll(c);
        }
    }

    /// <summary>Wakes and enables every active object of a subtree that just joined a running scene.</summary>
    public void ActivateSubtree(SceneObject root)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        // Which hooks a type overrides is found by reflection once per type. Looked up now for the
        // inactive objects too, so a panel first shown mid-play does none of it then.
        foreach (var obj in objects)
            for (var i = 0; i < obj.Components.Count; i++)
                Overrides.GetOrAdd(obj.Components[i].GetType(), FindOverrides);
        // The list is a snapshot, so each object is checked again: a hook run earlier in this loop
        // may have deactivated, destroyed or moved it.
        foreach (var obj in objects)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && ReferenceEquals(obj.Scene, root.Scene))
                OnObjectActivated(obj);
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }

    public void OnComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        if (obj.Scene is null || obj.Scene.IsBuilding || !obj.ActiveInHierarchy) return;
        Wake(c);
        if (c.Enabled && obj.ActiveInHierarchy && !c.IsDestroyed) Enable(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        var obj = c.SceneObject;
        if (obj.Scene is null || obj.Scene.IsBuilding || !obj.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled && !c.enableNotified)
        {
            // Happens when, say, the first component's Awake enables the second one before the
            // activation loop has reached it.
            if (!c.awoken) Wake(c);
            Enable(c);
        }
        else if (!c.Enabled && c.enableNotified)
        {
            Disable(c);
        }
    }

    private void Wake(Component c)
    {
        // Set before the call, so activation from inside Awake cannot wake it again. A throwing
        // Awake still counts, and OnDestroy will run later.
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception ex) { Log.Exception(ex, $"Awake of {c}"); }
    }

    private void Enable(Component c)
    {
        // Set before the hook, so that disabling from inside OnEnable sees a notified component
        // and sends OnDisable.
        c.enableNotified = true;
        try { c.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, $"OnEnable of {c}"); }
        if (!c.enableNotified || c.IsDestroyed) return; // disabled again from inside OnEnable
        var (update, late) = Overrides.GetOrAdd(c.GetType(), FindOverrides);
        // The slot test prevents a second entry when OnEnable switched the component off and on,
        // since the inner Enable has already registered it.
        if (update && c.updateSlot < 0) { c.updateSlot = updaters.Count; updaters.Add(c); }
        if (late && c.lateUpdateSlot < 0) { c.lateUpdateSlot = lateUpdaters.Count; lateUpdaters.Add(c); }
        if (!c.started && c.startSlot < 0) { c.startSlot = pendingStarts.Count; pendingStarts.Add(c); }
        if (c is IOnGui && !c.drawsOverlay) { c.drawsOverlay = true; runtime.Overlay.Enlist(c); }
    }

    private void Disable(Component c)
    {
        c.enableNotified = false;
        // Unregistering comes before the hook: if OnDisable enables the component again, its new
        // slots survive.
        Unregister(c);
        try { c.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"OnDisable of {c}"); }
    }

    private void Unregister(Component c)
    {
        if (c.drawsOverlay) { c.drawsOverlay = false; runtime.Overlay.Delist(c); }
        // The entry is blanked, not removed, so other components' slots and the index of a running
        // pass stay valid. The slot becomes -1, which makes a repeated call harmless.
        if (c.updateSlot >= 0) { updaters[c.updateSlot] = null; c.updateSlot = -1; updaterHoles++; }
        if (c.lateUpdateSlot >= 0) { lateUpdaters[c.lateUpdateSlot] = null; c.lateUpdateSlot = -1; lateUpdaterHoles++; }
        if (c.startSlot >= 0) { pendingStarts[c.startSlot] = null; c.startSlot = -1; }
    }

    private static (bool, bool) FindOverrides(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // GetMethod finds the most derived version, so an override in any class between Component
        // and this type counts. NonPublic is needed because the hooks are protected internal.
        var update = type.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        var late = type.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        return (update, late);
    }

    // ---- frame stages -----------------------------------------------------------------------

    public void RunPendingStarts()
    {
        // Starts may enable further components; they join the end of the list and start in this pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c is null) continue;
            pendingStarts[i] = null;
            c.startSlot = -1;
            if (c.started || !c.enableNotified || c.IsDestroyed) continue;
            // Set before the call, so a Start that throws is not tried again when the component is
            // next enabled.
            c.started = true;
            try { c.Start(); }
            catch (Exception ex) { Log.Exception(ex, $"Start of {c}"); }
        }
        pendingStarts.Clear();
    }

    public void RunUpdates()
    {
        // The count is fixed up front: components registered during the pass get their first
        // Update in a later one.
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c is null || !c.started) continue;
            try { c.Update(); }
            catch (Exception ex) { Log.Exception(ex, $"Update of {c}"); }
        }
    }

    public void RunLateUpdates()
    {
        var count = lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = lateUpdaters[i];
            if (c is null || !c.started) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"LateUpdate of {c}"); }
        }
    }

    public void EndOfFrame(double now)
    {
        // Walks backwards so RemoveAt never shifts an entry still to be visited. A delay of 0.5
        // asked for at time 2.0 falls due once now reaches 2.5.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Due > now) continue;
            Enqueue(delayedDestroys[i].Target);
            delayedDestroys.RemoveAt(i);
        }
        // Destroying may schedule further destruction (OnDestroy hooks); drain until quiet.
        for (var i = 0; i < pendingDestroys.Count; i++) DestroyNow(pendingDestroys[i]);
        pendingDestroys.Clear();
        // Compaction follows destruction because destroying components makes holes.
        Compact(updaters, ref updaterHoles, static (c, slot) => c.updateSlot = slot);
        Compact(lateUpdaters, ref lateUpdaterHoles, static (c, slot) => c.lateUpdateSlot = slot);
    }

    private static void Compact(List<Component?> list, ref int holes, Action<Component, int> setSlot)
    {
        if (holes == 0) return;
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null) continue;
            // Order is kept: [A, null, B] becomes [A, B], B's slot goes from 2 to 1, and the
            // leftover tail is cut.
            list[write] = c;
            setSlot(c, write);
            write++;
        }
        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }

    // ---- destruction --------------------------------------------------------------------------

    public void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((target, runtime.Clock.TimeAsDouble + delaySeconds));
            return;
        }
        // Outside a frame (scene set-up, tests poking at the scene) there is no end of frame to wait for.
        if (!runtime.InFrame) { DestroyNow(target); return; }
        Enqueue(target);
    }

    private void Enqueue(EngineObject target)
    {
        if (target is SceneObject obj)
        {
            // Stops an object from being queued twice. A component may be queued twice, but
            // DestroyNow ignores one already destroyed.
            if (obj.pendingDestroy) return;
            obj.pendingDestroy = true;
        }
        pendingDestroys.Add(target);
    }

    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject obj:
                DestroyObject(obj);
                break;
            case Transform t:
                DestroyObject(t.SceneObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.SceneObject.DetachComponent(c);
                break;
        }
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var objects = new List<SceneObject>();
        Collect(obj, objects);
        // The whole subtree is disabled before the first OnDestroy, so that hook finds no sibling
        // or child still waiting for its OnDisable.
        foreach (var o in objects)
            foreach (var c in o.Components)
                if (c.enableNotified) Disable(c);
        foreach (var o in objects)
            foreach (var c in o.Components)
                DestroyComponent(c);
        var scene = obj.Scene;
        if (obj.Transform.Parent is { } parent) parent.RemoveChildSilently(obj.Transform);
        else scene?.RemoveRootSilently(obj);
        // Marked only after all hooks have run, so the objects still test as alive inside
        // OnDestroy.
        foreach (var o in objects)
        {
            o.IsDestroyed = true;
            o.pendingDestroy = false;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enableNotified) Disable(c);
        // Repeated after Disable because an OnDisable hook may have enabled the component again
        // and given it new slots.
        Unregister(c);
        runtime.Routines.StopAll(c);
        // A component that never woke gets no OnDestroy.
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { Log.Exception(ex, $"OnDestroy of {c}"); }
        }
        c.IsDestroyed = true;
    }

    /// <summary>Tears a whole scene down at once (scene change, shutdown).</summary>
    public void DestroyAll(Scene scene)
    {
        // Copied because DestroyObject removes each root from the scene while the loop runs.
        var roots = new List<SceneObject>(scene.Roots);
        foreach (var root in roots) DestroyObject(root);
        pendingDestroys.Clear();
        delayedDestroys.Clear();
        pendingStarts.Clear();
    }
}
