using Skyhook.Engine.Core;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Game.Progress;

/// <summary>
/// Turns a won level's points into coins: the points scored since the level started are paid
/// out through <see cref="onCoinsEarned"/> when the level is won, and a passenger that lands
/// after that is paid at once. A lost level pays nothing; its points stay in the score only.
/// </summary>
public class LevelCoins : Component
{
    /// <summary>Raised with the coins earned; the scene binds it to the coin counter.</summary>
    public OnLevelCoinsEvent onCoinsEarned = new();

    [NonSerialized] private LevelState? level;
    [NonSerialized] private int unpaid;

    protected override void OnEnable()
    {
        level = LevelState.Current;
        level.LevelStarted += OnLevelStarted;
        level.PointsScored += OnPointsScored;
        level.LevelEnded += OnLevelEnded;
    }

    protected override void OnDisable()
    {
        if (level is null) return;
        level.LevelStarted -= OnLevelStarted;
        level.PointsScored -= OnPointsScored;
        level.LevelEnded -= OnLevelEnded;
    }

    private void OnLevelStarted(LevelStarted started) => unpaid = 0;

    private void OnPointsScored(PointsScored scored)
    {
        if (scored.Points <= 0) return;
        if (level!.Outcome == LevelOutcome.Won) Pay(scored.Points);
        else unpaid += scored.Points;
    }

    private void OnLevelEnded(LevelEnded ended)
    {
        if (ended.Won) Pay(unpaid);
        unpaid = 0;
    }

    private void Pay(int coins)
    {
        if (coins > 0) onCoinsEarned.Invoke(coins);
    }
}
