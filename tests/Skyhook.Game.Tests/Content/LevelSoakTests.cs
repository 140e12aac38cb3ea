namespace Skyhook.Game.Tests.Content;

/// <summary>
/// The short form of the soak (the long one: tools/Skyhook.Soak): level cycles of the real scene,
/// wins and deliberate crashes mixed, Next and Retry pressed as a player would, with no
/// exception, no error logged and no level left hanging.
/// </summary>
public sealed class LevelSoakTests
{
    [Fact]
    public void Level_cycles_with_wins_and_crashes_mixed_run_clean()
    {
        using var soak = new LevelSoak();
        var report = soak.Run(cycles: 6, crashEvery: 3);

        Assert.Null(report.Failure);
        Assert.Empty(report.ErrorLines);
        Assert.Equal(4, report.Wins);
        Assert.Equal(2, report.Losses);
        using (soak.Host.Runtime.Enter())
            Assert.Equal(4, soak.Host.Runtime.Settings.GetInt(LevelManager.LevelKey)); // each win moved on, each retry stayed
    }
}
