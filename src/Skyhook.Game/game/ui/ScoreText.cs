using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Game;

/// <summary>
/// The score total with a prefix, rewritten on every score change while enabled. Enabling it
/// also shows the current total: a label on a panel is hidden while the points come in, and
/// would otherwise open showing whatever it held before.
/// </summary>
[Requires(typeof(TextLabel))]
public class ScoreText : Component
{
    [ReadOnly, NonSerialized] public TextLabel scoreText = null!;
    [Serialized] private string additionalText = "Score : ";

    protected override void Awake() => scoreText = GetComponent<TextLabel>()!;

    protected override void OnEnable()
    {
        ScoreManager.OnScoreChanged += UpdateText;
        if (SceneObject.FindObjectOfType<ScoreManager>() is { } manager) UpdateText(manager.Score);
    }

    protected override void OnDisable() => ScoreManager.OnScoreChanged -= UpdateText;

    public void UpdateText(int score) =>
        scoreText.Text = (additionalText ?? "") + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
