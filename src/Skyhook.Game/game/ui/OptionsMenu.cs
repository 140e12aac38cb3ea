using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// The Options panel and its key bindings page, opened from the start screen and the pause
/// panel. The game stands still while it is open: opened from the start screen it pauses the
/// game itself (without the pause panel) and resumes it on the way out; opened from the pause
/// panel it leaves the pause to that panel.
/// </summary>
public class OptionsMenu : MonoSingleton<OptionsMenu>
{
    [Title("Panels")]
    [Serialized] private SceneObject panel = null!;
    [Serialized] private SceneObject keysPanel = null!;
    [Serialized] private TextLabel keysMessage = null!;

    [NonSerialized] private bool pausedHere;
    [NonSerialized] private KeyBindings keys = null!;

    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;

    protected override void Awake()
    {
        if (panel.IsAlive()) panel.SetActive(false);
        if (keysPanel.IsAlive()) keysPanel.SetActive(false);
    }

    protected override void Start()
    {
        keys = KeyBindings.Of(Runtime.Current);
        keys.Changed += RefreshKeys;
    }

    protected override void OnDestroy()
    {
        if (keys is not null) keys.Changed -= RefreshKeys;
    }

    public void Open()
    {
        if (!Runtime.Current.IsPaused)
        {
            Runtime.Current.Pause();
            pausedHere = true;
        }
        if (panel.IsAlive()) panel.SetActive(true);
    }

    /// <summary>Back out of the panel, and out of the pause it made.</summary>
    public void Close()
    {
        CloseKeys();
        if (panel.IsAlive()) panel.SetActive(false);
        if (pausedHere)
        {
            pausedHere = false;
            Runtime.Current.Resume();
        }
    }

    public void OpenKeys()
    {
        if (keysPanel.IsAlive()) keysPanel.SetActive(true);
        RefreshKeys();
    }

    public void CloseKeys()
    {
        KeyBindings.Of(Runtime.Current).CancelCapture();
        if (keysPanel.IsAlive()) keysPanel.SetActive(false);
    }

    public void ResetKeys() => KeyBindings.Of(Runtime.Current).ResetToDefaults();

    /// <summary>Redraws every shown option's value (a key such as M may change one while the panel is up).</summary>
    public void RefreshOptions()
    {
        if (!panel.IsAlive()) return;
        foreach (var row in panel.GetComponentsInChildren<OptionRow>()) row.Refresh();
    }

    private void RefreshKeys()
    {
        if (!keysPanel.IsAlive() || !keysPanel.ActiveSelf) return;
        foreach (var row in keysPanel.GetComponentsInChildren<KeyBindingRow>()) row.Refresh();
        if (keysMessage.IsAlive()) keysMessage.Text = KeyBindings.Of(Runtime.Current).Message;
    }
}
