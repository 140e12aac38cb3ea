using Skyhook.Engine;

namespace Game;

/// <summary>The score total with a prefix, rewritten on every score change while enabled.</summary>
[Requires(typeof(TextLabel))]
public class ScoreText : Component
{
    [ReadOnly, NonSerialized] public TextLabel scoreText;
    [Serialized] private string additionalText = "Score : ";

    protected override void Awake() => scoreText = GetComponent<TextLabel>();

    protected override void OnEnable() => ScoreManager.OnScoreChanged += UpdateText;

    protected override void OnDisable() => ScoreManager.OnScoreChanged -= UpdateText;

    public void UpdateText(int score) =>
        scoreText.Text = (additionalText ?? "") + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
