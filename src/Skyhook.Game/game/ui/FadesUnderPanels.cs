using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// A label in the scene (a target's points standing over it) that fades out while a result panel
/// is up, so its figures are not read through the panel's title and score, and comes back when the
/// panel goes. It fades as the panel's texts appear, not when the level ends: while the panel
/// waits, the player still sees which target each passenger came down on.
/// </summary>
[Requires(typeof(TextLabel))]
public class FadesUnderPanels : Component
{
    public List<PanelType> panels = new() { PanelType.Win, PanelType.Lose };
    public float fadeSeconds = 0.25f;

    [NonSerialized] private TextLabel label = null!;

    protected override void Awake() => label = GetComponent<TextLabel>()!;

    protected override void OnDisable() => SetShown(1f);

    protected override void Update()
    {
        var target = IsCovered() ? 0f : 1f;
        var shown = label.Tint.A;
        if (shown == target) return;
        // Real seconds: a paused game still lets the figures come back with its panel gone.
        var step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        SetShown(target > shown ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step));
    }

    /// <summary>True while one of <see cref="panels"/> is up with its texts showing.</summary>
    public bool IsCovered()
    {
        if (UIManager.Find() is not { } ui) return false;
        foreach (var type in panels)
        {
            if (ui.Panel(type) is not { ActiveSelf: true } panel) continue;
            if (panel.GetComponent<PanelReveal>() is not { Enabled: true } reveal || reveal.IsRevealed) return true;
        }
        return false;
    }

    private void SetShown(float alpha)
    {
        var tint = label.Tint;
        label.Tint = new Color(tint.R, tint.G, tint.B, alpha);
    }
}
