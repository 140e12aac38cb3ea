using Skyhook.Engine;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Game.Ui;

/// <summary>One cause of a crash and the words the Lose panel shows for it.</summary>
[Serializable]
public class CrashCaption
{
    public CrashCause cause;
    public string text = "";
}

/// <summary>The Lose panel's caption, chosen by what brought the aircraft down.</summary>
[Requires(typeof(TextLabel))]
public class LoseCaption : Component
{
    public List<CrashCaption> captions = new();
    /// <summary>Shown for a cause with no caption of its own.</summary>
    public string fallback = "Mind the rocks and the water";

    [NonSerialized] private TextLabel label = null!;
    [NonSerialized] private CrashCause? shown;

    protected override void Awake() => label = GetComponent<TextLabel>()!;

    protected override void OnEnable() => Show();

    private void Show()
    {
        var cause = LevelState.Current.Cause;
        if (cause == shown) return;
        shown = cause;
        label.Text = TextFor(cause);
    }

    public string TextFor(CrashCause cause)
    {
        foreach (var caption in captions)
            if (caption.cause == cause && !string.IsNullOrEmpty(caption.text)) return caption.text;
        return fallback;
    }
}
