using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Game.Ui;

/// <summary>One cause of a loss and the words the Lose panel shows for it: a caption, and a title of its own if the panel's does not fit.</summary>
[Serializable]
public class CrashCaption
{
    public CrashCause cause;
    public string text = "";
    /// <summary>Empty keeps the panel's own title.</summary>
    public string title = "";
}

/// <summary>The Lose panel's caption, chosen by what brought the aircraft down.</summary>
[Requires(typeof(TextLabel))]
public class LoseCaption : Component
{
    public List<CrashCaption> captions = new();
    /// <summary>Shown for a cause with no caption of its own.</summary>
    public string fallback = "Mind the rocks and the water";
    /// <summary>The panel's title, which a cause with a title of its own replaces (a level lost without a crash is not "CRASHED!").</summary>
    public TextLabel titleLabel = null!;
    public string titleFallback = "CRASHED!";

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
        if (titleLabel.IsAlive()) titleLabel.Text = TitleFor(cause);
    }

    public string TitleFor(CrashCause cause)
    {
        foreach (var caption in captions)
            if (caption.cause == cause && !string.IsNullOrEmpty(caption.title)) return caption.title;
        return titleFallback;
    }

    public string TextFor(CrashCause cause)
    {
        foreach (var caption in captions)
            if (caption.cause == cause && !string.IsNullOrEmpty(caption.text)) return caption.text;
        return fallback;
    }
}
