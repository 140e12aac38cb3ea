using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Services;

/// <summary>
/// The keyboard's table of key → action, one entry a key, kept in the settings store once the
/// player changes it (until then the defaults apply, so a later release can improve them). A
/// key is bound to one action at most; Enter, Esc and Tab belong to the menus and are never bound.
/// While <see cref="Capturing"/> is set, the next key the window sees is offered here instead of
/// acting, which is how the Options panel binds a key.
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "_Key";
    /// <summary>An action keeps at most this many keys (Up and W both pitch up).</summary>
    public const int KeysPerAction = 2;

    public static readonly IReadOnlyList<(KeyCode Key, ControlAction Action)> Defaults = new[]
    {
        (KeyCode.Space, ControlAction.Magnet),
        (KeyCode.Up, ControlAction.PitchUp),
        (KeyCode.W, ControlAction.PitchUp),
        (KeyCode.Down, ControlAction.PitchDown),
        (KeyCode.S, ControlAction.PitchDown),
        (KeyCode.P, ControlAction.Pause),
        (KeyCode.M, ControlAction.Mute),
        (KeyCode.F3, ControlAction.FrameRate),
        (KeyCode.F11, ControlAction.Fullscreen),
        (KeyCode.F5, ControlAction.Reload),
    };

    /// <summary>Keys the menus own: pressing one while binding is refused (Esc gives up instead).</summary>
    public static readonly IReadOnlyList<KeyCode> MenuKeys = new[] { KeyCode.Enter, KeyCode.KpEnter, KeyCode.Escape, KeyCode.Tab };

    private readonly SettingsStore settings;
    // A list, not a dictionary: an action's keys keep the order they were bound in.
    private readonly List<(KeyCode Key, ControlAction Action)> table = new();

    public KeyBindings(SettingsStore settings)
    {
        this.settings = settings;
        Load();
    }

    /// <summary>The bindings of <paramref name="runtime"/>, read from its settings on first use.</summary>
    public static KeyBindings Of(Runtime runtime) => runtime.Services.GetOrAdd(r => new KeyBindings(r.Settings));

    /// <summary>The action being bound, waiting for its key; null when nothing is.</summary>
    public ControlAction? Capturing { get; private set; }

    /// <summary>What the last attempt to bind said ("S is already PITCH DOWN"), for the panel to show; empty when there is nothing to say.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Raised whenever the table, the capture or the message changes, so a panel can redraw its labels.</summary>
    public event Action? Changed;

    public ControlAction? ActionOf(KeyCode key)
    {
        foreach (var (bound, action) in table)
            if (bound == key) return action;
        return null;
    }

    /// <summary>The whole table, key by key, in the order the keys were bound.</summary>
    public IReadOnlyList<(KeyCode Key, ControlAction Action)> Entries => table;

    /// <summary>The keys bound to <paramref name="action"/>, in the order they were bound.</summary>
    public IReadOnlyList<KeyCode> KeysOf(ControlAction action)
    {
        var keys = new List<KeyCode>(KeysPerAction);
        foreach (var (key, bound) in table)
            if (bound == action) keys.Add(key);
        return keys;
    }

    /// <summary>The action's keys as the panel shows them: "UP / W", or "NONE".</summary>
    public string KeyNames(ControlAction action)
    {
        var keys = KeysOf(action);
        return keys.Count == 0 ? "NONE" : string.Join(" / ", keys.Select(KeyCodes.Name));
    }

    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.Magnet => "MAGNET",
        ControlAction.PitchUp => "NOSE UP",
        ControlAction.PitchDown => "NOSE DOWN",
        ControlAction.Pause => "PAUSE",
        ControlAction.Mute => "SOUND ON/OFF",
        ControlAction.FrameRate => "FRAME RATE",
        ControlAction.Fullscreen => "FULLSCREEN",
        ControlAction.Reload => "RELOAD LEVEL",
        _ => action.ToString().ToUpperInvariant(),
    };

    public void BeginCapture(ControlAction action)
    {
        Capturing = action;
        Message = $"PRESS A KEY FOR {ActionName(action)} (ESC KEEPS IT)";
        Changed?.Invoke();
    }

    public void CancelCapture()
    {
        if (Capturing is null) return;
        Capturing = null;
        Message = "";
        Changed?.Invoke();
    }

    /// <summary>
    /// The key pressed while capturing. Esc gives up; a menu key or a key another action has is
    /// refused with a message and the capture goes on; any other key replaces the action's keys.
    /// Returns true when the key was taken.
    /// </summary>
    public bool Offer(KeyCode key)
    {
        if (Capturing is not { } action) return false;
        if (key == KeyCode.Escape)
        {
            CancelCapture();
            return false;
        }
        if (MenuKeys.Contains(key) || !KeyCodes.IsKey((int)key))
        {
            Message = $"{KeyCodes.Name(key)} IS KEPT FOR THE MENUS; PRESS ANOTHER KEY";
            Changed?.Invoke();
            return false;
        }
        if (ActionOf(key) is { } other && other != action)
        {
            Message = $"{KeyCodes.Name(key)} IS ALREADY {ActionName(other)}; PRESS ANOTHER KEY";
            Changed?.Invoke();
            return false;
        }
        table.RemoveAll(entry => entry.Action == action);
        table.Add((key, action));
        Capturing = null;
        Message = $"{ActionName(action)} IS NOW {KeyCodes.Name(key)}";
        Save();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Back to the shipped keys; the stored ones are forgotten, so later defaults reach this player too.</summary>
    public void ResetToDefaults()
    {
        Capturing = null;
        foreach (var action in Enum.GetValues<ControlAction>())
            for (var i = 1; i <= KeysPerAction; i++) settings.DeleteKey(StoreKey(action, i));
        FillDefaults();
        Message = "KEYS RESET TO THE DEFAULTS";
        Changed?.Invoke();
    }

    /// <summary>"_KeyMagnet" for the first key, "_KeyMagnet2" for the second.</summary>
    public static string StoreKey(ControlAction action, int slot) => KeyPrefix + action + (slot == 1 ? "" : slot.ToString());

    private void FillDefaults()
    {
        table.Clear();
        table.AddRange(Defaults);
    }

    private void Save()
    {
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            var keys = KeysOf(action);
            for (var i = 1; i <= KeysPerAction; i++)
                settings.SetInt(StoreKey(action, i), i <= keys.Count ? (int)keys[i - 1] : 0);
        }
    }

    /// <summary>
    /// Reads the stored keys action by action, in the order of <see cref="ControlAction"/>. A stored
    /// value that is no key gives the action its defaults, with a warning; a key an earlier action
    /// already has stays with that action, with a warning; an action left without keys gets its
    /// defaults where they are still free.
    /// </summary>
    private void Load()
    {
        var stored = false;
        foreach (var action in Enum.GetValues<ControlAction>())
            for (var i = 1; i <= KeysPerAction; i++) stored |= settings.HasKey(StoreKey(action, i));
        if (!stored)
        {
            FillDefaults();
            return;
        }
        table.Clear();
        var unbound = new List<ControlAction>();
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            var any = false;
            for (var i = 1; i <= KeysPerAction; i++)
            {
                var name = StoreKey(action, i);
                if (!settings.HasKey(name)) continue;
                var code = settings.GetInt(name);
                if (code == 0) continue; // an empty second slot
                var key = (KeyCode)code;
                if (!KeyCodes.IsKey(code) || MenuKeys.Contains(key))
                {
                    Log.Warning($"The key binding {name} = {code} in the settings is not a key that can be bound; {ActionName(action)} keeps its default keys.");
                    continue;
                }
                if (ActionOf(key) is { } first)
                {
                    Log.Warning($"The key binding {name} binds {KeyCodes.Name(key)}, which {StoreKey(first, 1)} already binds to {ActionName(first)}; the first binding is kept.");
                    continue;
                }
                table.Add((key, action));
                any = true;
            }
            if (!any) unbound.Add(action);
        }
        foreach (var action in unbound)
            foreach (var (key, bound) in Defaults)
                if (bound == action && ActionOf(key) is null) table.Add((key, action));
    }
}
