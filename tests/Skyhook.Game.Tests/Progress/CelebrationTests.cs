using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Services;

namespace Skyhook.Game.Tests.Progress;

using Flow;

/// <summary>How big the win's celebration is: the confetti and the perfect drop's chord, by the stars earned.</summary>
public sealed class CelebrationTests : IDisposable
{
    // The first level seats three.
    private const int Carried = 3;
    private readonly GameWorld world = new(levels: 2, passengersPerLevel: Carried);
    private List<Human> passengers = new();
    private readonly ParticleEffect confetti;
    private readonly List<string> sounds = new();

    public CelebrationTests()
    {
        world.Step();
        world.Aircraft.SceneObject.AddComponent<LevelJingles>();
        GameAudio.Of(world.Host.Runtime).Mixer.SoundStarted += (name, _) => sounds.Add(name);
        var aircraft = world.Aircraft;
        aircraft.pitchLimits = new System.Numerics.Vector2(-20, 20);
        aircraft.moveLerpSpeed = 0.5f;
        aircraft.takeOffLandPitchSpeed = 1f;
        confetti = new SceneObject("Confetti").AddComponent<ParticleEffect>();
        confetti.maxParticles = 500;
        confetti.emissionRate = 0f; // only what the win throws
        confetti.startLifetime = new(100f);
        aircraft.gameEndEffect = confetti;
    }

    public void Dispose() => world.Dispose();

    /// <summary>Catches everyone, lets go, lands <paramref name="onTarget"/> of them and ends the flight; returns the confetti thrown.</summary>
    private int WinWith(int onTarget)
    {
        var aircraft = world.Aircraft;
        aircraft.StartTakeOff();
        Assert.True(world.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
        passengers = world.Passengers;
        aircraft.SetMouseDown(true);
        foreach (var p in passengers) aircraft.OnHitHuman(p, out _);
        aircraft.SetMouseDown(false);
        world.Step();
        for (var i = 0; i < onTarget; i++) world.LandOnTarget(passengers[i]);
        aircraft.EndLevel();
        world.Step();
        return confetti.ParticleCount;
    }

    private int Chords => sounds.Count(s => s == SoundCue.ThreeStars);

    [Theory]
    // on a target at the win, stars, confetti thrown (the aircraft's own defaults)
    [InlineData(1, 1, 30)]
    [InlineData(2, 2, 80)]
    [InlineData(Carried, 3, 180)]
    public void The_confetti_is_as_big_as_the_stars_and_only_a_perfect_drop_rings_the_chord(int onTarget, int stars, int thrown)
    {
        Assert.Equal(thrown, WinWith(onTarget));
        Assert.Equal(stars, LevelGrade.Of(LevelState.Of(world.Host.Runtime)));
        world.Step(40); // the chord waits for the jingle's last chord
        Assert.Equal(stars == 3 ? 1 : 0, Chords);
        Assert.Contains(SoundCue.Win, sounds);
    }

    [Fact]
    public void Stars_earned_after_the_win_add_their_confetti_and_the_third_rings_the_chord_once()
    {
        Assert.Equal(30, WinWith(1));

        world.LandOnTarget(passengers[1]); // two of three: the second star
        world.Step();
        Assert.Equal(80, confetti.ParticleCount);
        Assert.Equal(0, Chords);

        world.Step(10);
        Assert.Equal(80, confetti.ParticleCount);

        world.LandOnTarget(passengers[2]);
        world.Step(40);
        Assert.Equal(180, confetti.ParticleCount);
        Assert.Equal(1, Chords);
    }

    [Fact]
    public void A_lost_level_throws_no_confetti_and_rings_no_chord()
    {
        var aircraft = world.Aircraft;
        aircraft.StartTakeOff();
        Assert.True(world.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
        aircraft.Crash();
        world.Step(60);
        Assert.Equal(0, confetti.ParticleCount);
        Assert.Equal(0, Chords);
        Assert.Contains(SoundCue.Lose, sounds);
    }
}
