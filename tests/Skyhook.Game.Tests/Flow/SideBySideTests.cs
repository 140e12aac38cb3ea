using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Flow;

/// <summary>
/// Two games in one process, as a game and its replay check run: each has its own singletons,
/// settings, listeners and services, and neither changes what the other plays.
/// </summary>
public sealed class SideBySideTests
{
    /// <summary>What one play leaves behind: where the aircraft was every ten frames, and what it reported.</summary>
    private sealed record Play(List<Vector3> Path, int Vibrations, int Mediums, int StoredLevel, List<int> Scores, string Panel, List<(string Event, int Level)> Reported);

    /// <summary>A world that flies: takes off, holds the finger for a while, then either crashes or is left flying.</summary>
    private sealed class Pilot : IDisposable
    {
        private readonly GameWorld world;
        private readonly bool crash;
        private readonly List<Vector3> path = new();
        private readonly List<int> scores = new();
        private int frame;

        public Pilot(bool crash, int storedLevel)
        {
            this.crash = crash;
            world = new GameWorld(levels: 3, storedLevel: storedLevel);
            using (world.Host.Runtime.Enter())
            {
                ScoreManager.OnScoreChanged += scores.Add;
                world.Step();
                world.Aircraft.StartTakeOff();
            }
        }

        public const int Frames = 240;

        public bool Done => frame >= Frames;

        /// <summary>One frame of this play, with this world's runtime current for the calls made between frames.</summary>
        public void StepOnce()
        {
            using var _ = world.Host.Runtime.Enter();
            if (frame == 60) world.Aircraft.SetMouseDown(true);
            if (frame == 120 && crash) world.Aircraft.Crash();
            if (frame == 150 && !crash) ScoreManager.Instance.AddScore(5);
            world.Step();
            if (frame % 10 == 0) path.Add(world.Body.Position);
            frame++;
        }

        public Play Result()
        {
            using var _ = world.Host.Runtime.Enter();
            var panel = world.LosePanel.ActiveSelf ? "Lose" : world.WinPanel.ActiveSelf ? "Win" : "Gameplay";
            return new Play(path, world.Haptics.Count(HapticKind.Vibrate), world.Haptics.Count(HapticKind.Medium),
                Settings.GetInt(LevelManager.LevelKey, -1), scores, panel, world.LevelEvents());
        }

        public void Dispose() => world.Dispose();
    }

    private static Play Solo(bool crash, int storedLevel)
    {
        using var pilot = new Pilot(crash, storedLevel);
        while (!pilot.Done) pilot.StepOnce();
        return pilot.Result();
    }

    private static void AssertSame(Play expected, Play actual)
    {
        Assert.Equal(expected.Path, actual.Path); // bit for bit: same seed, same input
        Assert.Equal(expected.Vibrations, actual.Vibrations);
        Assert.Equal(expected.Mediums, actual.Mediums);
        Assert.Equal(expected.StoredLevel, actual.StoredLevel);
        Assert.Equal(expected.Scores, actual.Scores);
        Assert.Equal(expected.Panel, actual.Panel);
        Assert.Equal(expected.Reported, actual.Reported); // each game's events in its own folder, none of the other's
    }

    [Fact]
    public void Two_games_stepped_in_turn_on_one_thread_play_as_each_would_alone()
    {
        var crashing = Solo(crash: true, storedLevel: 0);
        var flying = Solo(crash: false, storedLevel: 2);
        Assert.Equal("Lose", crashing.Panel);
        Assert.Equal(1, crashing.Vibrations);
        Assert.Equal(0, flying.Vibrations);
        Assert.Equal(new[] { 5 }, flying.Scores);
        Assert.Empty(crashing.Scores);
        Assert.Equal(new[] { ("Level Started", 1), ("Level Failed", 1) }, crashing.Reported);
        Assert.Equal(new[] { ("Level Started", 3) }, flying.Reported);

        using var a = new Pilot(crash: true, storedLevel: 0);
        using var b = new Pilot(crash: false, storedLevel: 2);
        while (!a.Done)
        {
            a.StepOnce();
            b.StepOnce();
        }
        AssertSame(crashing, a.Result());
        AssertSame(flying, b.Result());
    }

    [Fact]
    public async Task Two_games_on_two_threads_at_once_play_as_each_would_alone()
    {
        var crashing = Solo(crash: true, storedLevel: 1);
        var flying = Solo(crash: false, storedLevel: 0);

        var plays = await Task.WhenAll(
            Task.Run(() => Solo(crash: true, storedLevel: 1)),
            Task.Run(() => Solo(crash: false, storedLevel: 0)));
        AssertSame(crashing, plays[0]);
        AssertSame(flying, plays[1]);
    }

    [Fact]
    public void A_runtime_stepped_inside_another_ones_frame_hands_the_facades_back()
    {
        using var outer = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        using var inner = new HeadlessHost(new RuntimeOptions { Seed = 2 });
        inner.Load("inner", _ => { });
        outer.Load("outer", _ => { });
        var seen = new List<Runtime?>();
        using (outer.Runtime.Enter())
        {
            SceneObject.Create("checker").AddComponent<OneShot>().action = () =>
            {
                seen.Add(Runtime.CurrentOrNull);
                inner.Step(); // the check steps its own game from inside this frame
                seen.Add(Runtime.CurrentOrNull);
                Settings.SetInt("_Level", 4);
            };
        }
        outer.Step();
        Assert.Equal(new Runtime?[] { outer.Runtime, outer.Runtime }, seen);
        Assert.Equal(4, outer.Runtime.Settings.GetInt("_Level"));
        Assert.False(inner.Runtime.Settings.HasKey("_Level"));
    }
}
