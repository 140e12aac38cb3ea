/*
 * Exercises the coin count through CoinManager's static change event. The constructor subscribes
 * Record and Dispose removes it, so changes holds the (before, after) pairs of one test in the
 * order they were raised.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Game.Tests.Progress;

public sealed class CoinManagerTests : GameFixture
{
    private readonly List<(int Before, int After)> changes = new();

    public CoinManagerTests() => CoinManager.OnCoinChange += Record;

    public override void Dispose()
    {
        // The event is static, so a handler left on it would outlive this test and go on
        // recording.
        CoinManager.OnCoinChange -= Record;
        base.Dispose();
    }

    private void Record(int before, int after) => changes.Add((before, after));

    [Fact]
    public void Instance_creates_one_named_manager_when_the_scene_has_none()
    {
        var first = CoinManager.Instance;
        Assert.Equal("CoinManager", first.SceneObject.Name);
        Assert.Same(first, CoinManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<CoinManager>());
    }

    [Fact]
    public void Instance_prefers_a_manager_already_in_the_scene()
    {
        var placed = Create<CoinManager>("placed coins");
        Assert.Same(placed, CoinManager.Instance);
    }

    [Fact]
    public void Changes_notify_before_and_after_and_non_positive_amounts_change_nothing()
    {
        var coins = CoinManager.Instance;
        Assert.Equal(5, coins.IncreaseCoin(5));
        Assert.Equal(-3, coins.DecreaseCoin(8));
        Assert.Equal(-3, coins.IncreaseCoin(-4));
        Assert.Equal(-3, coins.DecreaseCoin(0));
        // From 5, taking 8 gives -3, as the count may go below zero. The refused amounts (-4 and
        // 0) still raise the event, with equal values.
        Assert.Equal(new[] { (0, 5), (5, -3), (-3, -3), (-3, -3) }, changes);
    }

    [Fact]
    public void A_scene_load_loses_the_count()
    {
        CoinManager.Instance.IncreaseCoin(3);
        Host.Load("fresh", _ => { });
        Assert.Equal(0, CoinManager.Instance.Coin);
    }
}
