using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Tweens;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Tests.World;

/// <summary>Props that move by the level's clock: a rock swinging between two places, a gate shut and opened on a beat.</summary>
public sealed class MovingPropsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's scene or
    /// clock.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_prop_waits_goes_to_its_offset_rests_and_comes_back_again_and_again()
    {
        PropMover mover = null!;
        host.Load("props", scene =>
        {
            var rock = new SceneObject("Rock");
            rock.Transform.LocalPosition = new Vector3(-14, 0, 50);
            mover = rock.AddComponent<PropMover>();
            mover.moveProps = new TweenProps { ease = Ease.Linear, duration = 1f, target = new Vector3(28, 0, 0) };
            mover.pause = 0.5f;
            mover.startDelay = 0.5f;
            scene.AddRoot(rock);
        });
        float X() => mover.Transform.LocalPosition.X;
        host.RunFor(0.5f);
        Assert.Equal(-14f, X(), 3);            // still waiting
        host.RunFor(0.5f);
        Assert.InRange(X(), -1f, 1f);          // half-way across
        host.RunFor(0.75f);
        Assert.Equal(14f, X(), 3);             // resting at the far end
        host.RunFor(1.5f);
        Assert.Equal(-14f, X(), 3);            // back home and resting
        host.RunFor(1f);
        Assert.InRange(X(), 0f, 14f);          // and out again
        Assert.Equal(new Vector3(-14, 0, 50), mover.Home);
    }

    /// <summary>Where a swinging prop will be is read ahead from its beat, as a drop aimed at a moving target needs it.</summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.3f)]
    [InlineData(Ease.InOutSine, 0.4f, 0f)]
    [InlineData(Ease.OutQuad, 0f, 1.2f)]
    public void A_props_place_read_ahead_is_where_it_then_is(Ease ease, float pause, float delay)
    {
        PropMover mover = null!;
        host.Load("props", scene =>
        {
            var rock = new SceneObject("Rock");
            rock.Transform.LocalPosition = new Vector3(-14, 0, 50);
            mover = rock.AddComponent<PropMover>();
            mover.moveProps = new TweenProps { ease = ease, duration = 2.2f, target = new Vector3(28, 0, 0) };
            mover.pause = pause;
            mover.startDelay = delay;
            scene.AddRoot(rock);
        });
        host.Step();
        // Read ahead at several moments of several beats, each over the time a parachute takes to come down.
        for (var reading = 0; reading < 12; reading++)
        {
            var ahead = 0.5f + reading % 4 * 0.9f;
            Vector3 expected;
            using (host.Runtime.Enter()) expected = mover.LocalPositionIn(ahead);
            host.RunFor(ahead);
            // A swing and a rest end on whole frames: a frame of the fastest swing here (in-out sine, 20 m/s mid-way) is 0.33 m.
            Assert.True(Vector3.Distance(expected, mover.Transform.LocalPosition) < 0.45f,
                $"reading {reading}, {ahead} s ahead: expected {expected}, is at {mover.Transform.LocalPosition}");
        }
    }

    [Fact]
    public void A_gate_timer_closes_then_opens_on_its_beat_from_its_delay()
    {
        var calls = new List<(string What, int Frame)>();
        host.Load("gate", scene =>
        {
            var gate = new SceneObject("Gate");
            var timer = gate.AddComponent<GateTimer>();
            timer.startDelay = 0.5f;
            timer.closedSeconds = 1f;
            timer.openSeconds = 2f;
            timer.onClose.AddListener(() => calls.Add(("close", host.Frame)));
            timer.onOpen.AddListener(() => calls.Add(("open", host.Frame)));
            scene.AddRoot(gate);
        });
        // Closes fall at about 0.5, 3.5 and 6.5 s and opens at 1.5 and 4.5 s; the next open, at
        // 7.5 s, lies beyond the run.
        host.RunFor(7f);
        Assert.Equal(new[] { "close", "open", "close", "open", "close" }, calls.Select(c => c.What));
        var gaps = calls.Zip(calls.Skip(1), (a, b) => b.Frame - a.Frame).ToList();
        Assert.Equal(new[] { 60, 120, 60, 120 }, gaps);
        Assert.InRange(calls[0].Frame, 30, 32);
    }

    [Fact]
    public void A_beat_of_zero_seconds_still_moves_one_frame_at_a_time()
    {
        var calls = 0;
        host.Load("gate", scene =>
        {
            var gate = new SceneObject("Gate");
            var timer = gate.AddComponent<GateTimer>();
            timer.closedSeconds = 0f;
            timer.openSeconds = 0f;
            timer.onClose.AddListener(() => calls++);
            timer.onOpen.AddListener(() => calls++);
            scene.AddRoot(gate);
        });
        host.Step(10);
        // One event a frame gives about ten; closing and opening within the same frame would give
        // about twenty.
        Assert.InRange(calls, 9, 12);
    }
}
