/*
 * Exercises UIManager inside a complete GameWorld: panel switching, the score and capacity texts,
 * the gesture hand, screen fades and scene reload. Most tests call the manager directly and read
 * the resulting scene objects, while the score tests go through ScoreManager to check what reaches
 * the text. Level-dependent tests must step the world first, because the level is placed on a
 * frame and not during construction. xUnit builds a new instance for each case, so changes to one
 * world do not reach the next.
 */
namespace Skyhook.Game.Tests.Ui;

using Flow;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

public sealed class UIManagerTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private (bool Gameplay, bool Win, bool Lose) Visible() => (world.GameplayPanel.ActiveSelf, world.WinPanel.ActiveSelf, world.LosePanel.ActiveSelf);

    [Fact]
    public void Start_up_hides_every_panel_and_shows_a_zero_score()
    {
        Assert.Equal((false, false, false), Visible());
        Assert.Equal("0", world.PointText.Text);
    }

    /// <summary>
    /// With hideOthers set, None clears the screen, including the entry that is itself typed None;
    /// without it, that entry is shown beside what was already visible. A type listed twice shows
    /// both of its panels.
    /// </summary>
    [Theory]
    [InlineData(PanelType.Win, true, "Win")]
    [InlineData(PanelType.Win, false, "Gameplay Win")]
    [InlineData(PanelType.None, true, "")]
    [InlineData(PanelType.None, false, "Gameplay Untyped")]
    [InlineData(PanelType.Lose, true, "Lose Lose again")]
    public void Show_panel_after_gameplay(PanelType type, bool hideOthers, string visible)
    {
        // Beside the three of the game: a second Lose entry and one left untyped.
        var panels = GameWorld.GetPrivate<List<PanelInfo>>(world.Ui, "panels");
        var extra = new List<SceneObject>();
        foreach (var (name, panelType) in new[] { ("Lose again", PanelType.Lose), ("Untyped", PanelType.None) })
        {
            var panel = new SceneObject(name, new RectTransform());
            panel.Transform.SetParent(world.GameplayPanel.Transform.Parent, false);
            // The list fetched above is the manager's own, so adding here makes the manager switch
            // these panels as well.
            panels.Add(new PanelInfo { panelObject = panel, panelType = panelType });
            extra.Add(panel);
        }

        // Hiding the others here also gives the two added panels a known hidden state, so what
        // shows later comes from the second call.
        world.Ui.ShowPanel(PanelType.Gameplay, true);
        world.Ui.ShowPanel(type, hideOthers);
        var shown = new[] { world.GameplayPanel, world.WinPanel, world.LosePanel }.Concat(extra).Where(p => p.ActiveSelf).Select(p => p.Name);
        Assert.Equal(visible, string.Join(" ", shown));
    }

    [Fact]
    public void Hide_panel_hides_only_that_type()
    {
        world.Ui.ShowPanel(PanelType.Win, false);
        world.Ui.ShowPanel(PanelType.Lose, false);
        world.Ui.HidePanel(PanelType.Win);
        Assert.Equal((false, false, true), Visible());
    }

    [Fact]
    public void A_missing_panel_object_is_logged_by_type_name_and_the_others_still_switch()
    {
        // The manager's entry for Win stays in its list with a destroyed object, and the next
        // switch has to log it and carry on to Lose.
        SceneObject.Destroy(world.WinPanel);
        world.Ui.ShowPanel(PanelType.Lose, true);
        Assert.Single(world.LogSink.Entries, e => e.Message == "Panel Object is Empty! Type:Win");
        Assert.True(world.LosePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 0, "0/5")]
    [InlineData(5, 2, "2/5")]
    [InlineData(10, 10, "10/10")]
    public void Capacity_text_shows_the_count_first(int capacity, int count, string expected)
    {
        world.Ui.UpdateCapacityText(capacity, count);
        Assert.Equal(expected, world.CapacityText.Text);
    }

    [Fact]
    public void Capacity_text_follows_a_changed_capacity_and_counts_outside_it()
    {
        var shown = new List<string>();
        // Capacity goes from 5 to 3 and back, so text kept from an earlier capacity would show up.
        // Counts of 4 and -1 against 3 are written as given, not clamped.
        foreach (var (capacity, count) in new[] { (5, 0), (5, 5), (3, 1), (3, 4), (3, -1), (5, 2), (1000, 999) })
        {
            world.Ui.UpdateCapacityText(capacity, count);
            shown.Add(world.CapacityText.Text);
        }
        Assert.Equal(new[] { "0/5", "5/5", "1/3", "4/3", "-1/3", "2/5", "999/1000" }, shown);
    }

    // The level being played decides, whatever progress is saved: a fresh folder started on a
    // later level shows no lesson, and the first level replayed on an advanced folder shows it.
    [Theory]
    [InlineData(0, 0, "IndicatorHold", "Hold", "IndicatorHold", "Hold")]
    [InlineData(0, 0, "IndicatorIdle", null, "IndicatorIdle", "")]
    [InlineData(3, 3, "IndicatorHold", "Hold", "IndicatorIdle", "")]
    [InlineData(1, 1, "IndicatorRelease", "Release to Drop", "IndicatorIdle", "")]
    [InlineData(0, 4, "IndicatorHold", "Hold", "IndicatorIdle", "")]
    [InlineData(0, 1, "IndicatorRelease", "Release to Drop", "IndicatorIdle", "")]
    [InlineData(6, 0, "IndicatorHold", "Hold", "IndicatorHold", "Hold")]
    public void The_hand_shows_gestures_only_on_the_first_level(int storedLevel, int playedLevel, string anim, string? text, string expectedState, string expectedCaption)
    {
        // Both values must be in place before the step that places the level. Indices count from
        // 0, so a playedLevel of 0 is the first level; the row with 6 stored and 0 played still
        // gets the lesson.
        world.Host.Runtime.Settings.SetInt(LevelManager.LevelKey, storedLevel);
        world.Levels.startLevelIndex = playedLevel;
        world.Step();
        Assert.Equal(playedLevel, world.Levels.currentLevelIndex);
        // A leftover caption proves that PlayHand writes the text itself, including the empty
        // string when it is passed null or the lesson is suppressed.
        world.HandText.Text = "stale";
        world.Ui.PlayHand(anim, text!);
        Assert.Equal(expectedState, world.Hand.CurrentState);
        Assert.Equal(expectedCaption, world.HandText.Text);
    }

    [Fact]
    public void Point_text_follows_the_score()
    {
        world.Step();
        ScoreManager.Instance.AddScore(1250);
        Assert.Equal("1250", world.PointText.Text);

        world.Ui.Enabled = false; // the class-wide listener list must not keep a disabled manager
        ScoreManager.Instance.AddScore(1);
        Assert.Equal("1250", world.PointText.Text);
        world.Ui.Enabled = true;
        ScoreManager.Instance.AddScore(1);
        // The result is 1252, not 1251: the text shows the score manager's total, so the point
        // missed while disabled appears with the next change.
        Assert.Equal("1252", world.PointText.Text);
    }

    [Theory]
    [InlineData(true)]   // enabled first: it hears the score manager's start-up announcement
    [InlineData(false)]  // enabled after it: the announcement went by, so the manager asks for the total
    public void The_stored_score_shows_at_start_up_whichever_component_starts_first(bool uiFirst)
    {
        world.Host.Runtime.Settings.SetInt(ScoreManager.ScoreKey, 70);
        TextLabel points = null!;
        world.Host.Load("start-up order", scene =>
        {
            points = new SceneObject("Points", new RectTransform()).AddComponent<TextLabel>();
            scene.AddRoot(points.SceneObject);
            var ui = new SceneObject("UI");
            // The text is assigned before the object joins the scene, because start-up already
            // writes the score to it.
            GameWorld.SetPrivate(ui.AddComponent<UIManager>(), "pointText", points);
            var score = new SceneObject("Score");
            score.AddComponent<ScoreManager>();
            // The order of the two AddRoot calls decides which component starts first; both orders
            // must end with the stored 70 on the label.
            scene.AddRoot(uiFirst ? ui : score);
            scene.AddRoot(uiFirst ? score : ui);
        });
        Assert.Equal("70", points.Text);
    }

    [Fact]
    public void Fades_run_side_by_side_on_the_same_image()
    {
        world.Step();
        // Lets the opening fade finish, so that it neither counts in the baseline below nor moves
        // the alpha later.
        world.Step(20);
        Assert.Equal(0f, world.Fade.Color.A, 3); // the first level uncovered the screen
        var tweens = world.Host.Runtime.Tweens;
        var before = tweens.ActiveCount;
        world.Ui.FadeIn();
        world.Step(6);
        world.Ui.FadeOut();
        Assert.Equal(before + 2, tweens.ActiveCount); // the fade out does not stop the fade in
        // The fade in is now sixteen frames old and over, while the fade out is only ten frames
        // old and still running.
        world.Step(10);
        Assert.Equal(before + 1, tweens.ActiveCount); // the fade in ran to its own end
        world.Step(20);
        Assert.Equal(before, tweens.ActiveCount);
        Assert.Equal(0f, world.Fade.Color.A, 3); // the later fade out finishes last
    }

    [Fact]
    public void Load_scene_reloads_the_game_afresh()
    {
        world.Step();
        // The old manager is kept in a local because world.Ui gives the new one once the scene has
        // reloaded.
        var before = world.Ui;
        world.Ui.LoadScene();
        Assert.False(before.IsAlive());
        Assert.NotSame(before, world.Ui);
    }
}
