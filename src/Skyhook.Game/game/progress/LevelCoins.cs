using Skyhook.Engine;

/// <summary>
/// Turns a won level's points into coins: the points scored since the level was placed are paid
/// out through <see cref="onCoinsEarned"/> when the Win panel appears, and a passenger that lands
/// after that is paid at once. A lost level pays nothing; its points stay in the score only.
/// </summary>
public class LevelCoins : Component
{
    /// <summary>The panel whose appearance means the level is won.</summary>
    public SceneObject winPanel;

    /// <summary>Raised with the coins earned; the scene binds it to the coin counter.</summary>
    public OnLevelCoinsEvent onCoinsEarned = new();

    [NonSerialized] private SceneObject level;
    [NonSerialized] private int lastTotal;
    [NonSerialized] private int levelPoints;
    [NonSerialized] private bool won;

    protected override void OnEnable() => ScoreManager.OnScoreChanged += OnScoreChanged;

    protected override void OnDisable() => ScoreManager.OnScoreChanged -= OnScoreChanged;

    // Late start-up: the score manager has loaded the stored total by now.
    protected override void Start() => lastTotal = ScoreManager.Instance.Score;

    protected override void Update()
    {
        var current = LevelManager.Instance.currentLevel?.levelCache;
        if (!ReferenceEquals(current, level))
        {
            level = current;
            levelPoints = 0;
            won = false;
        }
        if (!won && winPanel.IsAlive() && winPanel.ActiveInHierarchy)
        {
            won = true;
            Pay(levelPoints);
            levelPoints = 0;
        }
    }

    private void OnScoreChanged(int total)
    {
        var gained = total - lastTotal;
        lastTotal = total;
        if (gained <= 0) return; // a reset of the score is no loss of coins
        if (won) Pay(gained);
        else levelPoints += gained;
    }

    private void Pay(int coins)
    {
        if (coins > 0) onCoinsEarned.Invoke(coins);
    }
}
