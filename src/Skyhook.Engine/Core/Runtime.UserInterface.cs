using Skyhook.Engine.UI;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>Hit-tests queued pointer samples against the canvases and delivers UI events; the frame's pointer stage.</summary>
    public UIEventSystem EventSystem { get; }

    /// <summary>Immediate-mode labels queued by <see cref="IOnGui"/> components for the window to draw.</summary>
    public GuiOverlay Overlay { get; }

    /// <summary>The button the keyboard is on, and how Tab, the arrows, Enter and Esc move or press it.</summary>
    public FocusNavigator Focus { get; }
}
