using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// Lets what happened be seen before a panel covers it: each time the panel is shown, its
/// backdrop starts clear and its contents hidden; after <see cref="delay"/> game seconds the
/// backdrop fades in to its own colour and the contents appear. The panel counts as shown from
/// the start, so everything that asks whether it is up gets the answer it would get without the reveal.
/// </summary>
public class PanelReveal : Component
{
    public float delay = 1f;
    public float fadeSeconds = 0.3f;
    /// <summary>The panel's backdrop; none: only the contents wait.</summary>
    public Image backdrop = null!;
    /// <summary>What waits for the reveal: texts and buttons (a button hidden cannot be pressed by a finger still down from the crash).</summary>
    public List<SceneObject> contents = new();

    [NonSerialized] private Color backdropColor;
    [NonSerialized] private bool colorKnown;

    public bool IsRevealed { get; private set; }

    protected override void OnEnable()
    {
        IsRevealed = false;
        if (backdrop.IsAlive())
        {
            backdrop.KillTweens();
            if (!colorKnown)
            {
                backdropColor = backdrop.Color;
                colorKnown = true;
            }
            backdrop.Color = new Color(backdropColor.R, backdropColor.G, backdropColor.B, 0f);
        }
        foreach (var item in contents)
            if (item.IsAlive()) item.SetActive(false);
        StartRoutine(nameof(RevealRoutine), RevealRoutine());
    }

    protected override void OnDisable()
    {
        StopRoutine(nameof(RevealRoutine));
        // Left as the scene made it, so a panel shown without this component's help looks right.
        if (backdrop.IsAlive() && colorKnown)
        {
            backdrop.KillTweens();
            backdrop.Color = backdropColor;
        }
        foreach (var item in contents)
            if (item.IsAlive()) item.SetActive(true);
    }

    private System.Collections.IEnumerator RevealRoutine()
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (backdrop.IsAlive()) backdrop.TweenColor(backdropColor, fadeSeconds);
        foreach (var item in contents)
            if (item.IsAlive()) item.SetActive(true);
        IsRevealed = true;
    }
}
