using Skyhook.Engine.Core;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

namespace CoinSystem.Scripts.UI;

/// <summary>
/// The coin count: every change pops the label up, counts from the old value to the new one and
/// shrinks it back. A change that arrives while the label is still growing restarts the pop and
/// only its own counting runs; a counting already under way goes on to its end.
/// </summary>
[Requires(typeof(TextLabel))]
public class TextUpdater : BaseTextUpdater
{
    private const float PopScale = 1.25f;
    private const float PopSeconds = 0.2f;
    private const float CountSeconds = 1f;

    [ReadOnly, NonSerialized] public TextLabel text = null!;

    protected override void Awake() => text = GetComponent<TextLabel>()!;

    protected override void OnEnable() => CoinManager.OnCoinChange += UpdateText;

    protected override void OnDisable() => CoinManager.OnCoinChange -= UpdateText;

    public override void UpdateText(int start, int end)
    {
        var transform = Transform;
        transform.KillTweens();
        transform.TweenScale(PopScale, PopSeconds).OnComplete(() =>
            // The counting belongs to the label, not the transform: a later pop does not cut it
            // short, but it stops with the label.
            Runtime.Current.Tweens.ToInt(start, end, CountSeconds, ShowCount)
                .SetTarget(text)
                .OnComplete(() => transform.TweenScale(1f, PopSeconds)));
    }

    private void ShowCount(int value) => text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
