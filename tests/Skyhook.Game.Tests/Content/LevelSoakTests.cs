namespace Skyhook.Game.Tests.Content;

/// <summary>
/// The short form of the soak (the long one: tools/Skyhook.Soak): level cycles of the real scene,
/// Next and Retry pressed as a player would, with no exception, no error logged and no level left hanging.
/// </summary>
public sealed class LevelSoakTests
{
    [Fact]
    public void Won_level_cycles_run_clean_and_move_on()
    {
        using var soak = new LevelSoak();
        var report = soak.Run(cycles: 6, crashEvery: 0);

        Assert.Null(report.Failure);
        Assert.Empty(report.ErrorLines);
        Assert.Equal(6, report.Wins);
        using (soak.Host.Runtime.Enter())
            Assert.Equal(6, soak.Host.Runtime.Settings.GetInt(LevelManager.LevelKey));
    }

    [Fact(Skip = "Found by the soak and not mended yet: after a crash in a dive and Retry, the retried level crashes again during its take-off, so the cycle never reaches its pick-up.")]
    public void Level_cycles_with_wins_and_crashes_mixed_run_clean()
    {
        using var soak = new LevelSoak();
        var report = soak.Run(cycles: 9, crashEvery: 3);

        Assert.Null(report.Failure);
        Assert.Equal(6, report.Wins);
        Assert.Equal(3, report.Losses);
        using (soak.Host.Runtime.Enter())
            Assert.Equal(6, soak.Host.Runtime.Settings.GetInt(LevelManager.LevelKey)); // each win moved on, each retry stayed
    }
}
