using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Ui;

/// <summary>One action on the key bindings panel: pressing it waits for the key to bind; it shows the keys bound now.</summary>
[Requires(typeof(Button))]
public class KeyBindingRow : Component
{
    public ControlAction action;

    [NonSerialized] private TextLabel label = null!;

    protected override void Awake()
    {
        // Awake may run while the panel is still hidden.
        label = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        GetComponent<Button>()!.onClick.AddListener(() => KeyBindings.Of(Runtime.Current).BeginCapture(action));
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (!label.IsAlive()) return;
        var keys = KeyBindings.Of(Runtime.Current);
        label.Text = keys.Capturing == action
            ? $"{KeyBindings.ActionName(action)}: PRESS A KEY"
            : $"{KeyBindings.ActionName(action)}: {keys.KeyNames(action)}";
    }
}
