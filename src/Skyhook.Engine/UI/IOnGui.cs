namespace Skyhook.Engine.UI;

/// <summary>
/// A component that draws immediate-mode overlays: the engine calls <see cref="OnGui"/> on every
/// active, enabled one as the last stage of each frame, and the labels it queues through
/// <see cref="Gui"/> are drawn by the window on top of everything, after the canvas.
/// </summary>
public interface IOnGui
{
    void OnGui();
}
