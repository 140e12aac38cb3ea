namespace Skyhook.Engine;

public sealed partial class Runtime
{
    /// <summary>Hit-tests queued pointer samples against the canvases and delivers UI events; the frame's pointer stage.</summary>
    public UIEventSystem EventSystem { get; private set; } = null!;

    /// <summary>Immediate-mode labels queued by <see cref="IOnGui"/> components for the window to draw.</summary>
    public GuiOverlay Overlay { get; private set; } = null!;

    /// <summary>The button the keyboard is on, and how Tab, the arrows, Enter and Esc move or press it.</summary>
    public FocusNavigator Focus { get; private set; } = null!;

    partial void CreateUserInterface()
    {
        EventSystem = new UIEventSystem(this);
        PointerStage = EventSystem;
        Overlay = new GuiOverlay(this);
        Focus = new FocusNavigator(this);
    }
}
