/*
 * Checks the widgets that write a score or a coin total into a text label. Each test builds a
 * label object, changes the total through its manager, and reads back the text and, for coins, the
 * label's scale. The score text follows the total at once, with no frame in between, while the
 * coin label animates, so its tests step the host to chosen moments of the pop and the counting.
 */
using System.Numerics;
using CoinSystem.Scripts.UI;
using Game;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Ui;

public sealed class LabelWidgetTests : GameFixture
{
    /// <summary>
    /// The label exists before the widget is added, and the object enters the scene only when both
    /// are on it. No test assigns the widget's own label reference, so the widget has to find the
    /// label on its object.
    /// </summary>
    private T Label<T>(string text = "scene text") where T : Component, new()
    {
        var obj = new SceneObject("Label", new RectTransform());
        obj.AddComponent<TextLabel>().Text = text;
        var widget = obj.AddComponent<T>();
        Runtime.Scene.AddRoot(obj);
        return widget;
    }

    [Fact]
    public void Score_text_writes_its_prefix_and_the_total_while_enabled()
    {
        var score = Create<ScoreManager>("Score");
        var text = Label<ScoreText>();
        Assert.Equal("Score : 0", text.scoreText.Text);
        score.AddScore(50);
        score.AddScore(20);
        Assert.Equal("Score : 70", text.scoreText.Text);
        text.Enabled = false;
        score.AddScore(5);
        Assert.Equal("Score : 70", text.scoreText.Text);
        text.Enabled = true; // a panel opening after the points came in shows the total it missed
        Assert.Equal("Score : 75", text.scoreText.Text);
    }

    [Fact]
    public void Score_text_without_a_score_manager_keeps_the_scene_text()
    {
        var text = Label<ScoreText>();
        Assert.Equal("scene text", text.scoreText.Text);
    }

    [Fact]
    public void A_coin_change_pops_the_label_counts_up_and_shrinks_it_back()
    {
        var label = Label<TextUpdater>("0");
        var coins = CoinManager.Instance;
        coins.IncreaseCoin(5);
        // Times add up from the change: at 0.2 s the label is fully grown but not yet counting, at
        // 0.7 s it is between 0 and 5, at 1.25 s it has reached 5, and at 1.5 s it is back to its
        // normal size.
        Host.RunFor(0.2f);
        Assert.Equal(1.25f, label.Transform.LocalScale.X, 3);
        Assert.Equal("0", label.text.Text);
        Host.RunFor(0.5f);
        Assert.True(label.text.Text is "1" or "2" or "3" or "4", label.text.Text);
        Assert.Equal(1.25f, label.Transform.LocalScale.X, 3);
        Host.RunFor(0.55f);
        Assert.Equal("5", label.text.Text);
        Host.RunFor(0.25f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void A_second_change_while_still_growing_restarts_the_pop_and_only_its_counting_runs()
    {
        var label = Label<TextUpdater>("0");
        var coins = CoinManager.Instance;
        coins.IncreaseCoin(5);
        // Six frames stop inside the growth, which the range check on the scale confirms; the
        // second change has to arrive before the counting begins.
        Host.Step(6);
        var grown = label.Transform.LocalScale.X;
        Assert.True(grown is > 1f and < 1.25f);
        coins.IncreaseCoin(95);
        Host.Step();
        Assert.True(label.Transform.LocalScale.X >= grown, "the growth goes on from where it was stopped");
        var shown = new HashSet<string>();
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            shown.Add(label.text.Text);
        }
        Assert.Equal("100", label.text.Text);
        Assert.DoesNotContain("1", shown); // 0..5 never counted: the first pop's counting was stopped with it
        // A value strictly between 5 and 100 shows that the second change counted up to 5 + 95 =
        // 100 and did not jump there.
        Assert.Contains(shown, s => int.Parse(s) > 5 && int.Parse(s) < 100);
    }

    [Fact]
    public void A_counting_under_way_goes_on_to_its_end_beside_a_later_one()
    {
        var label = Label<TextUpdater>("0");
        var coins = CoinManager.Instance;
        coins.IncreaseCoin(100);
        Host.RunFor(0.7f); // counting 0..100
        coins.IncreaseCoin(0); // 100 -> 100: its pop stops no counting
        Host.RunFor(0.1f);
        // At 0.8 s the first counting must still be short of 100, although a second pop has begun
        // beside it.
        Assert.True(int.Parse(label.text.Text) is > 0 and < 100, label.text.Text);
        Host.RunFor(1.5f);
        Assert.Equal("100", label.text.Text);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }
}
