using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Progress;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// The Win panel's result line: the stars, the passengers down on a target out of those carried,
/// the level's points, and "NEW BEST" when the result beats the level's stored best. The title
/// follows the stars. Passengers landing after the win raise the result as they come down.
/// </summary>
[Requires(typeof(TextLabel))]
public class WinSummary : Component
{
    public TextLabel titleLabel = null!;
    /// <summary>Titles for one, two and three stars.</summary>
    public List<string> titles = new() { "SAFE DROP", "GREAT DROP!", "PERFECT DROP!" };

    [NonSerialized] private TextLabel label = null!;
    [NonSerialized] private LevelState level = null!;
    [NonSerialized] private int levelNumber;
    [NonSerialized] private (int Stars, int Points) bestBefore;
    [NonSerialized] private bool newBest;
    [NonSerialized] private int summarised = -1;

    protected override void Awake()
    {
        label = GetComponent<TextLabel>()!;
        // Listens from the start, the panel being hidden until the level is won.
        level = LevelState.Current;
        level.LevelEnded += OnLevelEnded;
        level.PassengerLanded += OnLanded;
        level.PointsScored += OnScored;
    }

    // A panel shown for the first time wakes this inside the very announcement of the win, too late
    // to hear it: the result is read from the level as it stands.
    protected override void OnEnable()
    {
        if (level.Outcome == LevelOutcome.Won) OnLevelEnded(new LevelEnded(level.Outcome, level.Cause));
    }

    protected override void OnDestroy()
    {
        if (level is null) return;
        level.LevelEnded -= OnLevelEnded;
        level.PassengerLanded -= OnLanded;
        level.PointsScored -= OnScored;
    }

    private void OnLevelEnded(LevelEnded ended)
    {
        if (!ended.Won || summarised == level.Started) return;
        summarised = level.Started;
        levelNumber = SceneObject.FindObjectOfType<LevelManager>() is { dataObject: { } list } levels
            ? levels.currentLevelIndex % Math.Max(1, list.levels.Count) + 1
            : 1;
        bestBefore = LevelBests.Read(Runtime.Current.Settings, levelNumber);
        newBest = false;
        Refresh();
    }

    private void OnLanded(PassengerLanded landed) => RefreshIfWon();

    private void OnScored(PointsScored scored) => RefreshIfWon();

    private void RefreshIfWon()
    {
        if (level.Outcome == LevelOutcome.Won) Refresh();
    }

    private void Refresh()
    {
        var carried = LevelGrade.Carried(level);
        var stars = LevelGrade.Stars(true, level.OnTarget, carried);
        LevelBests.Offer(Runtime.Current.Settings, levelNumber, stars, level.Points);
        newBest |= stars > bestBefore.Stars || (stars == bestBefore.Stars && level.Points > bestBefore.Points);
        label.Text = $"{LevelGrade.Drawn(stars)}  {level.OnTarget}/{carried} landed  +{level.Points}{(newBest ? "  NEW BEST" : "")}";
        if (titleLabel.IsAlive() && stars >= 1 && stars <= titles.Count) titleLabel.Text = titles[stars - 1];
    }
}
