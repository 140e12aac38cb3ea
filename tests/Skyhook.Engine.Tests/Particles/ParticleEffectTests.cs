/*
 * Runs ParticleEffect in a stepped PhysicsScene and reads back its particle count, sizes,
 * positions and colours. Effect builds a looping-by-default emitter whose numbers make counts easy
 * to predict, and the tests then change the fields they are about. Timing rests on a step of 1/60
 * second, so expected values follow from counting steps. Covered are playing and stopping, the
 * life of a burst, the limits of the pool, and emission far beyond them.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Tests.Physics;

namespace Skyhook.Engine.Tests.Particles;

public class ParticleEffectTests
{
    private static ParticleEffect Effect(string name, Transform? parent = null, bool playOnAwake = true)
    {
        var o = new SceneObject(name);
        var e = o.AddComponent<ParticleEffect>();
        e.playOnAwake = playOnAwake;
        // 60 particles a second is one per step, and a lifetime of one second is 60 steps, so ten
        // steps give ten particles.
        e.emissionRate = 60f;
        e.startLifetime = new MinMax(1f);
        // The object joins the scene of Runtime.Current after its fields are set, so a
        // PhysicsScene has to be made before this helper is called.
        if (parent is null) Runtime.Current.Scene.AddRoot(o);
        else o.Transform.SetParent(parent, keepWorldPose: false);
        return e;
    }

    [Fact]
    public void PlaysByItselfAndStopsEmittingOrClearingWithOrWithoutChildren()
    {
        using var scene = new PhysicsScene();
        var fire = Effect("fire");
        var smoke = Effect("smoke", fire.Transform);
        scene.Step(10);
        Assert.True(fire.IsPlaying && smoke.IsPlaying);
        Assert.Equal(10, fire.ParticleCount);

        // False leaves the child out: the parent is emptied while smoke plays on.
        fire.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, fire.ParticleCount);
        Assert.True(smoke.IsPlaying);

        fire.Play();
        scene.Step(10);
        fire.Stop(true, ParticleStopBehavior.StopEmitting);
        Assert.False(fire.IsPlaying || smoke.IsPlaying);
        // Smoke has run for 20 steps, so ten steps later its oldest particle is about 30 steps
        // old, well within its 60; after 60 more even the youngest has died.
        var left = smoke.ParticleCount;
        scene.Step(10);
        Assert.Equal(left, smoke.ParticleCount); // nothing new, the old ones live on
        scene.Step(60);
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Fact]
    public void BurstsLifetimeGravityStartSizeAndColourOverLife()
    {
        using var scene = new PhysicsScene();
        var e = Effect("spark", playOnAwake: false);
        // With no steady emission the burst is the sole source, so the count must be exactly 30.
        e.emissionRate = 0f;
        e.bursts.Add(new ParticleBurst { time = 0f, count = 30 });
        e.looping = false;
        e.duration = 1f;
        e.startSpeed = new MinMax(0f);
        e.startSize = new MinMax(0.2f, 0.6f);
        e.gravityModifier = 1f;
        e.shape = ParticleShape.Sphere;
        e.radius = 0.5f;
        e.startLifetime = new MinMax(0.5f);
        e.colorOverLifetime = new List<GradientKey> { new(0f, Color.White), new(1f, new Color(1, 1, 1, 0)) };
        e.Play();
        scene.Step();
        Assert.Equal(30, e.ParticleCount);
        Assert.All(e.Sizes.ToArray(), s => Assert.InRange(s, 0.2f, 0.6f));
        // The range check alone would accept one constant size, so at least one has to differ from
        // the first.
        Assert.Contains(e.Sizes.ToArray(), s => s != e.Sizes[0]);
        Assert.All(e.Positions.ToArray(), p => Assert.True(p.Length() <= 0.51f));

        scene.Step(14); // 0.25 s: halfway through life, falling
        // Alpha falls from 1 to 0 over a life of 0.5 s, so after 15 steps in all it is near one
        // half.
        Assert.All(e.Colors.ToArray(), c => Assert.InRange(c.A, 0.45f, 0.55f));
        // The sphere's top is at 0.5, so even a particle born there must have fallen by more than
        // 0.2.
        Assert.All(e.Positions.ToArray(), p => Assert.True(p.Y < 0.5f - 0.2f));
        // Now 35 steps, or 0.58 s, have passed: longer than a life but shorter than the cycle. The
        // 30 steps below bring it to 65, past the one second of the cycle.
        scene.Step(20);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsPlaying); // the one-second cycle is still on
        scene.Step(30);
        Assert.False(e.IsPlaying); // cycle over, all dead
    }

    [Fact]
    public void ThePoolRespectsItsSizeAndAllocatesNothingOnceRunning()
    {
        using var scene = new PhysicsScene();
        var e = Effect("rain");
        e.maxParticles = 1000;
        // 2000 a second living about 1.5 s would make some 3000 particles, so the pool of 1000
        // stays the limit; the 120 steps below fill it before measuring starts.
        e.emissionRate = 2000f;
        e.startLifetime = new MinMax(1f, 2f);
        e.shape = ParticleShape.Box;
        e.boxSize = new Vector3(10, 1, 10);
        e.colorOverLifetime = new List<GradientKey> { new(0f, Color.White), new(0.5f, Color.Red), new(1f, Color.Clear) };
        scene.Step(120);
        Assert.InRange(e.ParticleCount, 950, 1000);

        // A running pool allocates nothing frame after frame; the quietest of three windows keeps a
        // one-off (a runtime buffer growing once, seen under a fully loaded machine) from passing for that.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(120);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The allowance is 16 bytes a frame, less than the smallest object takes on 64-bit .NET,
        // so a single allocation per frame fails the check.
        Assert.True(allocated < 120 * 16, $"{allocated} bytes over 120 frames");
        Assert.InRange(e.ParticleCount, 950, 1000);
    }

    // Found by editing the crash fire's rate to 1e20: the emitter counted its debt down one
    // particle at a time and never finished the frame.
    [Theory]
    [InlineData(1e20f, 0)]
    [InlineData(0f, int.MaxValue)]
    public void A_rate_or_burst_far_beyond_the_pool_fills_it_and_the_frame_ends(float rate, int burst)
    {
        using var scene = new PhysicsScene();
        var e = Effect("flood");
        e.emissionRate = rate;
        // The second row has a rate of 0, so the burst alone must fill the pool.
        if (burst > 0) e.bursts.Add(new ParticleBurst { time = 0f, count = burst });
        scene.Step(3);
        Assert.Equal(e.maxParticles, e.ParticleCount);
    }
}
