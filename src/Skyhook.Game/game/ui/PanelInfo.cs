using Skyhook.Engine.Core;

/// <summary>A panel the UI manager switches: its root object on the canvas and its type.</summary>
[Serializable]
public class PanelInfo
{
    public SceneObject panelObject = null!;
    public PanelType panelType = PanelType.None;

    /// <summary>Shows the panel when <paramref name="type"/> is a real type equal to its own; hides it otherwise.</summary>
    public void Toggle(PanelType type)
    {
        if (type != PanelType.None && type == panelType) Show();
        else Hide();
    }

    public void Show()
    {
        if (panelObject.IsAlive()) panelObject.Show();
        else ReportMissing();
    }

    public void Hide()
    {
        if (panelObject.IsAlive()) panelObject.Hide();
        else ReportMissing();
    }

    private void ReportMissing() => Skyhook.Engine.Services.Log.Info(string.Format("Panel Object is Empty! Type:{0}", panelType));
}
