namespace Skyhook.Engine;

/// <summary>
/// A component that draws immediate-mode overlays: the window calls <see cref="OnGui"/> on every
/// active, enabled one each frame it draws, after the canvas, and the labels it queues through
/// <see cref="Gui"/> are drawn on top of everything.
/// </summary>
public interface IOnGui
{
    void OnGui();
}
