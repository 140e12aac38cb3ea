using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.UI;

/// <summary>
/// The labels queued for this frame's overlay and the pass that asks components for them. The
/// pass is the last stage of the engine's frame, so headless and windowed runs call the same
/// hooks, and the window only reads what the frame left here.
/// </summary>
public sealed class GuiOverlay
{
    private readonly Runtime runtime;
    private readonly List<GuiLabel> labels = new();

    internal GuiOverlay(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public IReadOnlyList<GuiLabel> Labels => labels;

    // Enabled IOnGui components of the scene. With none the frame skips the walk; with one (a
    // frame-time readout, say, hidden nearly always) it is asked directly, since the walk through
    // every object of the scene to find it costs more than the rest of a quiet frame.
    private readonly List<Component> sources = new();

    internal void Enlist(Component source) => sources.Add(source);

    internal void Delist(Component source) => sources.Remove(source);

    internal void Add(GuiLabel label) => labels.Add(label);

    /// <summary>
    /// Gathers the frame's overlay: forgets last frame's labels, then calls <see cref="IOnGui.OnGui"/>
    /// on every active, enabled component of the scene in hierarchy order.
    /// </summary>
    public void Run()
    {
        labels.Clear();
        if (sources.Count == 0) return;
        if (sources.Count == 1)
        {
            if (ReferenceEquals(sources[0].SceneObject?.Scene, runtime.Scene)) Ask(sources[0]);
            return;
        }
        var roots = runtime.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private static void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IOnGui) Ask(components[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject);
    }

    private static void Ask(Component component)
    {
        if (component is not IOnGui gui || !component.IsActiveAndEnabled) return;
        try { gui.OnGui(); }
        catch (Exception ex) { Log.Exception(ex, $"OnGui of {component}"); }
    }
}
