/*
 * Covers the default worth of a ScorePoint and the SafePlay and SafeStop helpers for particle
 * effects. The helpers are tried on destroyed and null effects, where they must log and not throw,
 * and then on a live parent and child.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;

namespace Skyhook.Game.Tests.World;

public sealed class ScorePointAndParticleHelperTests : GameFixture
{
    [Fact]
    public void AScoreTargetIsWorthTenUnlessContentSaysOtherwise()
    {
        Assert.Equal(10, Create<ScorePoint>("Target").point);
        Assert.NotNull(Create<FireLocation>("Marker"));
    }

    /// <summary>
    /// The text only labels the case in test output; the delegate is what runs.
    /// </summary>
    public static TheoryData<string, Action<ParticleEffect>> Helpers => new()
    {
        { "SafePlay", e => e.SafePlay() },
        { "SafeStop", e => e.SafeStop() },
        { "SafeStop with choices", e => e.SafeStop(true, ParticleStopBehavior.StopEmittingAndClear) },
    };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void AMissingOrDestroyedEffectIsReportedInRedAndNotTouched(string _, Action<ParticleEffect> helper)
    {
        var gone = Create<ParticleEffect>("fire");
        // The variable still holds a reference after this, so the helper has to recognise a
        // destroyed effect as well as null.
        SceneObject.Destroy(gone.SceneObject);
        helper(gone);
        // The call gets through on null because an extension method receives it as an ordinary
        // argument.
        helper(null!);
        var lines = LogSink.Entries.Where(e => e.Message.Contains("Particle")).Select(e => e.Message).ToList();
        Assert.Equal(new[] { "<color=#FF0000>Particle has not been assigned</color>", "<color=#FF0000>Particle has not been assigned</color>" }, lines);
    }

    [Fact]
    public void TheHelpersPlayAndStopWithChildren()
    {
        var fire = Create<ParticleEffect>("fire");
        fire.playOnAwake = false;
        var smoke = new SceneObject("smoke");
        smoke.AddComponent<ParticleEffect>().playOnAwake = false;
        smoke.Transform.SetParent(fire.Transform);
        var smokeEffect = smoke.GetComponent<ParticleEffect>()!;
        // Puts both effects in a known state, stopped and empty, whatever creating them started.
        fire.Stop(true, ParticleStopBehavior.StopEmittingAndClear);

        // Only the parent is called from here on, so changes in smoke show that the call reaches
        // children.
        fire.SafePlay();
        Assert.True(fire.IsPlaying && smokeEffect.IsPlaying);
        Host.Step(30);
        fire.SafeStop();
        Assert.False(fire.IsPlaying || smokeEffect.IsPlaying);
        Assert.True(fire.ParticleCount > 0); // emitted particles live on

        fire.SafePlay();
        fire.SafeStop(true, ParticleStopBehavior.StopEmittingAndClear);
        // Counts can't be negative, so a sum of zero means both are empty.
        Assert.Equal(0, fire.ParticleCount + smokeEffect.ParticleCount);
    }
}
