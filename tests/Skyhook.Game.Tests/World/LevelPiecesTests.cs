/*
 * Checks ShrinkingTarget, Windsock and BonusRing at two depths. The width and droop cases build a
 * lone component, set its fields and call its calculation directly, with no scene or clock. The
 * falling-passenger case loads a small scene into a HeadlessHost and lets physics decide. The ring
 * case needs an aircraft and a score, so it adds a hand-built ring to a GameWorld and then calls
 * the aircraft's trigger handler itself. Both classes own their host or world and dispose of it
 * after the test.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Tests.World;

using Flow;

/// <summary>The level pieces that change a flight: shrinking targets, bonus rings, windsocks.</summary>
public sealed class LevelPiecesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no scene or clock carries over
    /// from one case to the next.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Width is a share of full size, found from the place in the beat after the delay. At 1.5 s
    /// that is (1.5 - 0.5) / 4 = 0.25, half-way down from 1 to 0.4, so 0.7. At 4.5 s a whole beat
    /// has passed and the width is back at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]        // still waiting out its delay
    [InlineData(0.5f, 1f)]      // its beat starts at full size
    [InlineData(2.5f, 0.4f)]    // half-way through the beat: at its smallest
    [InlineData(1.5f, 0.7f)]    // a quarter in: half-way down
    [InlineData(4.5f, 1f)]      // the next beat starts full again
    public void A_shrinking_target_goes_down_to_its_smallest_half_way_through_each_beat_and_back(float seconds, float width)
    {
        var target = new SceneObject("Target").AddComponent<ShrinkingTarget>();
        target.smallest = 0.4f;
        target.period = 4f;
        target.startDelay = 0.5f;
        Assert.Equal(width, target.WidthAt(seconds), 3);
    }

    [Fact]
    public void A_passenger_coming_down_where_a_shrunk_target_no_longer_reaches_falls_past_it()
    {
        // Assigned inside the Load callback, which must have run by the time Load returns, because
        // the lines after it use all three.
        Rigidbody nearEdge = null!, middle = null!;
        ShrinkingTarget target = null!;
        host.Load("shrink", scene =>
        {
            var platform = new SceneObject("Target");
            platform.Transform.LocalScale = new Vector3(6f, 0.2f, 6f);
            platform.AddComponent<BoxCollider>();
            target = platform.AddComponent<ShrinkingTarget>();
            target.smallest = 0.3f;
            target.period = 6f;
            scene.AddRoot(platform);
            Rigidbody Ball(string name, float x)
            {
                var ball = new SceneObject(name);
                ball.Transform.LocalPosition = new Vector3(x, 3f, 0f);
                ball.AddComponent<SphereCollider>().radius = 0.2f;
                var body = ball.AddComponent<Rigidbody>();
                // Kinematic until released, so the balls hang at 3 m while the target shrinks.
                body.IsKinematic = true;
                scene.AddRoot(ball);
                return body;
            }
            // At full size the target reaches 3 m from its centre, so 2.5 is over it at the start.
            nearEdge = Ball("Near the edge", 2.5f);
            middle = Ball("In the middle", 0f);
        });
        host.RunFor(2.4f); // near its smallest: about 2.2 m across, and the balls come down before it grows back
        // Guards the timing: half the width is now at most 1.2 m, while this ball's inner side is
        // at 2.5 - 0.2 = 2.3 m. If the shrink curve changes, this fails before the landing checks
        // can mislead.
        Assert.InRange(target.Transform.LocalScale.X, 2f, 2.4f);
        // Both are let go together from the same height, so only their distance from the centre
        // can make the results differ.
        nearEdge.IsKinematic = middle.IsKinematic = false;
        nearEdge.UseGravity = middle.UseGravity = true;
        host.RunFor(1f);
        Assert.True(middle.Transform.Position.Y > 0f, $"the middle one lands on the target: at {middle.Transform.Position.Y}");
        Assert.True(nearEdge.Transform.Position.Y < -1f, $"the one by the old edge falls past: at {nearEdge.Transform.Position.Y}");
    }

    /// <summary>
    /// The droop falls in proportion to the wind, 80 * (1 - 4 / 8) = 40 at half of fullSpeed, and
    /// stays at 0 beyond it instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f)]
    [InlineData(4f, 40f)]
    [InlineData(8f, 0f)]
    [InlineData(20f, 0f)]
    public void A_windsock_hangs_in_still_air_and_stands_out_in_a_full_wind(float speed, float droop)
    {
        var sock = new SceneObject("Sock").AddComponent<Windsock>();
        sock.fullSpeed = 8f;
        Assert.Equal(droop, sock.Droop(speed), 3);
    }
}

/// <summary>A bonus ring in the small game scene: flown through once, it scores once.</summary>
public sealed class BonusRingTests : IDisposable
{
    private readonly GameWorld world = new(levels: 1);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Flying_through_a_ring_scores_its_points_once_shows_them_and_flares_the_ring_out()
    {
        world.Step();
        var root = new SceneObject("Ring");
        var ring = root.AddComponent<BonusRing>();
        ring.points = 25;
        var frame = new SceneObject("Frame");
        frame.Transform.SetParent(root.Transform, keepWorldPose: false);
        ring.frame = frame.Transform;
        var labelObject = new SceneObject("Label", new RectTransform());
        labelObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        ring.label = labelObject.AddComponent<TextLabel>();
        // The tag and the trigger sit on a child while BonusRing is on the root, so the handler
        // has to find the ring from the collider it is given.
        var hole = new SceneObject("Hole") { Tag = "BonusRing" };
        hole.Transform.SetParent(root.Transform, keepWorldPose: false);
        var trigger = hole.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        world.Host.Runtime.Scene.AddRoot(root);
        world.Step();
        // The score is compared with this reading, so the test doesn't depend on the score being
        // zero here.
        var before = ScoreManager.Instance.Score;

        var aircraft = world.Aircraft.SceneObject.GetComponentInChildren<AircraftCollision>() ?? world.Aircraft.SceneObject.AddComponent<AircraftCollision>();
        // The handler is private and found by name. Renaming it still compiles, but GetMethod then
        // returns null and the call below throws.
        var enter = typeof(AircraftCollision).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        enter.Invoke(aircraft, new object[] { trigger });
        Assert.True(ring.Passed);
        Assert.Equal(before + 25, ScoreManager.Instance.Score);
        Assert.Equal("+25", ring.label.Text);
        enter.Invoke(aircraft, new object[] { trigger }); // through again, or its far side: nothing more
        Assert.Equal(before + 25, ScoreManager.Instance.Score);
        world.Step(40);
        // The frame must be switched off within 40 frames, while the label has until frame 160 to
        // shrink to nothing.
        Assert.False(frame.ActiveSelf);
        world.Step(120);
        Assert.Equal(Vector3.Zero, ring.label.Transform.LocalScale);
    }
}
