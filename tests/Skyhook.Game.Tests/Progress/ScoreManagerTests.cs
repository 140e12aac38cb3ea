/*
 * Checks that a running total is announced, stored and held inside the int range. Start doubles as
 * the restart: it drops the running host and opens another on the same temporary folder, so a
 * total read after it has come through the stored settings. Record gathers the announcements in
 * order.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Game.Tests.Progress;

public sealed class ScoreManagerTests : IDisposable
{
    private readonly TempFolder dataDir = new();
    private readonly List<int> announced = new();
    private HeadlessHost host = null!;

    public void Dispose()
    {
        host?.Dispose();
        dataDir.Dispose();
    }

    private void Record(int total) => announced.Add(total);

    /// <summary>Starts the game afresh on the same data folder, as a restart of the app would; the listener is there before the scene loads.</summary>
    private ScoreManager Start()
    {
        host?.Dispose();
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDir.Path });
        // Subscribed again for each host; the single 70 after a restart shows that the earlier
        // subscription is no longer called.
        ScoreManager.OnScoreChanged += Record;
        host.Load("game", scene =>
        {
            var o = new SceneObject("score");
            o.AddComponent<ScoreManager>();
            scene.AddRoot(o);
        });
        host.Step();
        return ScoreManager.Instance;
    }

    [Fact]
    public void Gains_are_announced_as_totals_stored_and_survive_a_restart()
    {
        var score = Start();
        Assert.Equal(0, score.Score);
        score.AddScore(50);
        score.AddScore(20);
        score.AddScore(0);
        host.Step();
        // The 0 comes from start-up, then 50 and 50 + 20 = 70; adding zero still announces, hence
        // the second 70.
        Assert.Equal(new[] { 0, 50, 70, 70 }, announced);

        announced.Clear();
        score = Start();
        Assert.Equal(70, score.Score);
        Assert.Equal(new[] { 70 }, announced); // the start-up announcement reaches listeners already registered
    }

    [Fact]
    public void Reset_is_in_memory_only_until_the_next_gain()
    {
        var score = Start();
        score.AddScore(70);
        score.ResetScore();
        Assert.Equal(0, score.Score);
        // No frame runs between the gain and this restart, so the 70 must be stored without one.
        // The restart also disposes the host behind score, which is why it is fetched again below.
        Assert.Equal(70, Start().Score);

        score = ScoreManager.Instance;
        score.ResetScore();
        score.AddScore(10);
        host.Step();
        Assert.Equal(10, Start().Score);
    }

    [Fact]
    public void Negative_points_lower_the_total()
    {
        var score = Start();
        score.AddScore(-5);
        Assert.Equal(-5, score.Score);
    }

    /// <summary>
    /// In the first row 2147483000 + 1000 passes int.MaxValue (2147483647) by 353 and would wrap to
    /// a negative total; the last row moves away from the limit and must come out exact.
    /// </summary>
    [Theory]
    [InlineData(2147483000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-2147483000, -1000, int.MinValue)]
    [InlineData(2147483000, -1000, 2147482000)]
    public void A_total_near_the_limit_stays_at_the_limit_instead_of_wrapping(int stored, int points, int expected)
    {
        // As a player who edits the settings file by hand would leave it.
        File.WriteAllText(Path.Combine(dataDir.Path, "settings.json"), $"{{\"_Score\": {stored}}}");
        var score = Start();
        Assert.Equal(stored, score.Score);

        score.AddScore(points);
        host.Step();

        Assert.Equal(expected, score.Score);
        Assert.Equal(expected, announced[^1]);
        Assert.Equal(expected, Start().Score);
    }
}
