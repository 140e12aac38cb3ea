using Skyhook.Engine;

namespace Skyhook.Game.Tests.Ui;

using Flow;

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

    [Theory]
    [InlineData(PanelType.Win, true, false, true, false)]
    [InlineData(PanelType.Win, false, true, true, false)]
    [InlineData(PanelType.None, true, false, false, false)]
    [InlineData(PanelType.Lose, true, false, false, true)]
    public void Show_panel_after_gameplay(PanelType type, bool hideOthers, bool gameplay, bool win, bool lose)
    {
        world.Ui.ShowPanel(PanelType.Gameplay, true);
        world.Ui.ShowPanel(type, hideOthers);
        Assert.Equal((gameplay, win, lose), Visible());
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

    [Theory]
    [InlineData(0, "IndicatorHold", "Hold", "IndicatorHold", "Hold")]
    [InlineData(0, "IndicatorIdle", null, "IndicatorIdle", "")]
    [InlineData(3, "IndicatorHold", "Hold", "IndicatorIdle", "")]
    [InlineData(1, "IndicatorRelease", "Release to Drop", "IndicatorIdle", "")]
    public void The_hand_shows_gestures_only_on_the_first_level(int storedLevel, string anim, string? text, string expectedState, string expectedCaption)
    {
        world.Host.Runtime.Settings.SetInt(LevelManager.LevelKey, storedLevel);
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
    }

    [Fact]
    public void Fades_run_side_by_side_on_the_same_image()
    {
        world.Step();
        world.Step(20);
        Assert.Equal(0f, world.Fade.Color.A, 3); // the first level uncovered the screen
        world.Ui.FadeIn();
        world.Step(6);
        world.Ui.FadeOut();
        world.Step(30);
        Assert.Equal(0f, world.Fade.Color.A, 3); // the later fade out finishes last
    }

    [Fact]
    public void Load_scene_reloads_the_game_afresh()
    {
        world.Step();
        var before = world.Ui;
        world.Ui.LoadScene();
        Assert.False(before.IsAlive());
        Assert.NotSame(before, world.Ui);
    }
}
