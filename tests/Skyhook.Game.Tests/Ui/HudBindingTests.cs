/*
 * Checks what a HUD shows and pays as the game runs, with a progress bar, a level label and a coin
 * payer wired by hand into a two-level world. The constructor gives both levels a drop zone,
 * builds the HUD and adds it to the running scene. Tests then move the body or change the score,
 * step the world so the components can react, and read the bar, the label or the payments gathered
 * in a shared list.
 */
using System.Numerics;
using Game;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Progress;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Game.Tests.Ui;

using Flow;

/// <summary>The scene components that feed the HUD from the game: the level bar and number, and the coins a won level pays.</summary>
public sealed class HudBindingTests : IDisposable
{
    private readonly GameWorld world = new(levels: 2);
    private readonly ProgressBar bar;
    private readonly TextLabel levelText;
    private readonly LevelProgress progress;
    private readonly LevelCoins coins;
    private readonly List<int> paid = new();

    public HudBindingTests()
    {
        // Every level's drop zone spans z 90..110 (the level is placed at the origin, unturned).
        foreach (var level in world.LevelList.levels)
        {
            var zone = new SceneObject("Drop Zone") { Tag = "DropZone" };
            zone.Transform.SetParent(level.levelTemplate.Transform, keepWorldPose: false);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0, 40, 100);
            box.size = new Vector3(60, 100, 20);
        }

        var hud = new SceneObject("HUD", new RectTransform());
        var barObject = new SceneObject("Bar", new RectTransform());
        barObject.Transform.SetParent(hud.Transform, keepWorldPose: false);
        barObject.AddComponent<Image>();
        bar = barObject.AddComponent<ProgressBar>();
        bar.BarType = ProgressBarType.XScale;
        var labelObject = new SceneObject("Level", new RectTransform());
        labelObject.Transform.SetParent(hud.Transform, keepWorldPose: false);
        levelText = labelObject.AddComponent<TextLabel>();
        progress = hud.AddComponent<LevelProgress>();
        progress.progressBar = bar;
        progress.levelText = levelText;
        coins = hud.AddComponent<LevelCoins>();
        coins.onCoinsEarned.AddListener(paid.Add);
        // Joining the scene comes last, so the components first run with their bar, label and
        // listener already in place.
        world.Host.Runtime.Scene.AddRoot(hud);
        world.Step(2);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sets the body's position directly and runs one frame, so the bar has taken in the new place
    /// before the caller checks it.
    /// </summary>
    private void FlyTo(float z, float y = 3f)
    {
        world.Body.Position = new Vector3(0, y, z);
        world.Step();
    }

    /// <summary>
    /// The way runs from z 0 to the zone's far side at 100 + 20 / 2 = 110, so z 55 shows 55 / 110 =
    /// 0.5. Beyond either end the value is held at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(55f, 3f, 0.5f)]
    [InlineData(55f, 60f, 0.5f)] // height is no way
    [InlineData(110f, 3f, 1f)] // the drop zone's far side
    [InlineData(400f, 3f, 1f)]
    [InlineData(-20f, 3f, 0f)]
    public void The_bar_shows_the_way_from_the_take_off_spot_to_the_far_side_of_the_drop_zone(float z, float y, float shown)
    {
        FlyTo(z, y);
        Assert.Equal(shown, bar.Progress, 3);
        Assert.Equal(shown, bar.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_level_number_follows_the_level_played_and_a_new_level_starts_the_bar_empty()
    {
        Assert.Equal("LEVEL 1", levelText.Text);
        FlyTo(80f);
        world.Levels.GetNextLevel();
        world.Step(40);
        Assert.Equal("LEVEL 2", levelText.Text);
        Assert.Equal(0f, bar.Progress);
        FlyTo(55f);
        Assert.Equal(0.5f, bar.Progress, 3);
    }

    [Fact]
    public void Small_movements_are_not_written_to_the_bar_every_frame()
    {
        var writes = 0;
        bar.OnProgressChanged += () => writes++;
        for (var i = 1; i <= 60; i++) FlyTo(i * 0.01f); // 0.6 m: under three thousandths of the way
        // At least one write shows the bar does follow the movement; at most three in sixty frames
        // shows that tiny changes are gathered up.
        Assert.InRange(writes, 1, 3);
    }

    [Fact]
    public void A_won_level_pays_its_points_as_coins_and_a_later_landing_at_once()
    {
        var score = ScoreManager.Instance;
        score.AddScore(30); // points scored before the level was placed are not the level's
        world.Levels.ResetLevel();
        world.Step(40);
        // These two make the 30 paid below; had the 30 scored before the reset counted too, the
        // payment would be 60.
        score.AddScore(20);
        score.AddScore(10);
        world.Step();
        Assert.Empty(paid);

        world.LandOnTarget(points: 0);
        world.Aircraft.EndLevel();
        world.Step();
        Assert.Equal(new[] { 30 }, paid);
        score.AddScore(50); // a passenger still in the air when the level was won
        world.Step(5);
        Assert.Equal(new[] { 30, 50 }, paid);
    }

    [Fact]
    public void A_lost_level_pays_nothing_and_its_points_do_not_carry_over_to_the_next_win()
    {
        var score = ScoreManager.Instance;
        score.AddScore(40);
        world.Aircraft.Crash();
        world.Step();
        world.Levels.ResetLevel();
        world.Step(40);
        score.ResetScore(); // a reset is not a loss of coins
        score.AddScore(15);
        // Landing for 0 points wins the level without adding to the score, so 15 is the whole
        // payment: not 40 + 15 = 55, and not reduced by the reset.
        world.LandOnTarget(points: 0);
        world.Aircraft.EndLevel();
        world.Step();
        Assert.Equal(new[] { 15 }, paid);
    }
}
