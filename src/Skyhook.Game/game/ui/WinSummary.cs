using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Progress;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// The Win panel's result line: the stars, the passengers down on a target out of those carried,
/// the level's points, and "NEW BEST" when the result beats the level's stored best. The title
/// follows the stars. Passengers landing after the win raise the result as they come down.
/// A panel may give the stars a row of labels of their own and "NEW BEST" a badge of its own;
/// the line then leaves them out and holds the rest.
/// </summary>
[Requires(typeof(TextLabel))]
public class WinSummary : Component
{
    public TextLabel titleLabel = null!;
    /// <summary>Titles for one, two and three stars.</summary>
    public List<string> titles = new() { "SAFE DROP", "GREAT DROP!", "PERFECT DROP!" };
    /// <summary>One label per star, in order; earned ones show a filled star, the rest a hollow one in <see cref="emptyStarColor"/>.</summary>
    public List<TextLabel> starLabels = new();
    public Color earnedStarColor = new(1f, 0.824f, 0.247f);
    public Color emptyStarColor = new(1f, 1f, 1f, 0.55f);
    /// <summary>Shown only for a new best; none: the line says it.</summary>
    public SceneObject newBestBadge = null!;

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
        if (newBestBadge.IsAlive()) newBestBadge.SetActive(false);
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
        var starsApart = ShowStars(stars);
        var badged = newBestBadge.IsAlive();
        if (badged) newBestBadge.SetActive(newBest);
        var line = $"{level.OnTarget}/{carried} landed  +{level.Points}";
        if (!starsApart) line = $"{LevelGrade.Drawn(stars)}  {line}";
        if (newBest && !badged) line += "  NEW BEST";
        label.Text = line;
        if (titleLabel.IsAlive() && stars >= 1 && stars <= titles.Count) titleLabel.Text = titles[stars - 1];
    }

    /// <summary>False when the panel has no row of stars, so the line carries them.</summary>
    private bool ShowStars(int stars)
    {
        var shown = false;
        for (var i = 0; i < starLabels.Count; i++)
        {
            var star = starLabels[i];
            if (!star.IsAlive()) continue;
            shown = true;
            var earned = i < stars;
            star.Text = earned ? LevelGrade.FilledStar : LevelGrade.EmptyStar;
            star.Color = earned ? earnedStarColor : emptyStarColor;
        }
        return shown;
    }
}
