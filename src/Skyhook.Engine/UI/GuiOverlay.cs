namespace Skyhook.Engine;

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

    // Enabled IOnGui components of the scene: with none (the usual case) the frame skips the walk.
    internal int Sources { get; set; }

    internal void Add(GuiLabel label) => labels.Add(label);

    /// <summary>
    /// Gathers the frame's overlay: forgets last frame's labels, then calls <see cref="IOnGui.OnGui"/>
    /// on every active, enabled component of the scene in hierarchy order.
    /// </summary>
    public void Run()
    {
        labels.Clear();
        if (Sources <= 0) return;
        var roots = runtime.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private static void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IOnGui gui || !components[i].IsActiveAndEnabled) continue;
            try { gui.OnGui(); }
            catch (Exception ex) { Log.Exception(ex, $"OnGui of {components[i]}"); }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject);
    }
}
