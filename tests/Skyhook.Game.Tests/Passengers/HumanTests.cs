/*
 * Checks one passenger's path from standing on its island, through being taken by the magnet and
 * gliding to a seat, to being thrown and ending on a runway, a target or in the sea. Enter and
 * Touch feed tagged colliders to Human's private trigger and collision handlers, so contacts
 * happen exactly when a test wants them, while world.Step lets routines, animation and physics
 * move on. Results are read from the passenger itself and from the aircraft, score, haptics and
 * log around it. Each test case runs on its own world, and the passengers must be stepped once
 * before use.
 */
using System.Numerics;
using System.Reflection;

namespace Skyhook.Game.Tests.Passengers;

using Flow;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;

/// <summary>
/// The passenger's own side of being taken, thrown, landing and scoring, on the small game
/// scene: magnet, runway and target colliders are handed to the passenger's physics handlers
/// directly, so each case shows exactly one entry or contact.
/// </summary>
public sealed class HumanTests : IDisposable
{
    private readonly GameWorld world = new(levels: 1);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The step comes first so that the passenger has been set up. A test that changes what the
    /// set-up reads, such as the level's materials, must do so before calling this.
    /// </summary>
    private Human Standing()
    {
        world.Step();
        return world.Passengers[0];
    }

    private static Collider Tagged(string tag, int? point = null)
    {
        var obj = new SceneObject(tag) { Tag = tag };
        if (point is { } p) obj.AddComponent<ScorePoint>().point = p;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The handler is looked up by its name as text, so a rename in Human shows up only when a test
    /// runs, as a null method.
    /// </summary>
    private static void Handle(Human human, string handler, object argument) =>
        typeof(Human).GetMethod(handler, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(human, new[] { argument });

    private static void Enter(Human human, Collider other) => Handle(human, "OnTriggerEnter", other);

    private static void Touch(Human human, Collider other) => Handle(human, "OnCollisionEnter", new Collision(other));

    /// <summary>
    /// Clones through the protected MemberwiseClone, so the copy gives the coming draws without
    /// using them up in the real source. The clone is shallow: this holds only while the source
    /// keeps its state in value fields, as a referenced object would be shared and advanced by
    /// both.
    /// </summary>
    private static RandomSource CopyOf(RandomSource source) =>
        (RandomSource)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(source, null)!;

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// lets through a difference of about half a degree.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Fact]
    public void A_refused_passenger_stays_standing_and_is_asked_again_at_its_next_magnet_entry()
    {
        var human = Standing();
        var magnet = Tagged("Magnet");
        // Parent and position are noted before the refused entry, so that a partial pick-up, such
        // as a new parent without the caught flag, would also show.
        var standingOn = human.Transform.Parent;
        var where = human.Transform.Position;

        world.Aircraft.isMouseDown = false; // finger lifted: the aircraft says no
        Enter(human, magnet);
        world.Step();
        Assert.False(human.isCaught);
        Assert.Same(standingOn, human.Transform.Parent);
        Assert.Equal(where, human.Transform.Position);
        Assert.NotEqual("ParachuteHidden", human.animator.CurrentState);
        Assert.Equal(0, world.Haptics.Count(HapticKind.Medium));

        world.Aircraft.isMouseDown = true;
        Enter(human, magnet);
        Assert.True(human.isCaught);
        Assert.Contains(human.Transform.Parent!, world.Aircraft.humanParents);
        Assert.Equal("ParachuteHidden", human.animator.CurrentState);
        Assert.Equal(1, world.Haptics.Count(HapticKind.Medium));

        // The counts staying at one are what prove it: a second boarding would add a second entry
        // to the list and raise the human count.
        Enter(human, magnet); // aboard: the aircraft is not asked again
        Assert.Single(world.Aircraft.humans);
        Assert.Equal(1, world.Aircraft.currentHumanCount);
    }

    /// <summary>
    /// The second value is one minus the clamped travel speed, the share of the distance left after
    /// each step. At 0.5 a passenger is at half the distance on entry and at a sixteenth after the
    /// three frames; at 0 it never gets nearer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 0f)] // clamped to 1
    [InlineData(-0.5f, 1f)] // clamped to 0
    public void A_taken_passenger_faces_the_world_once_then_closes_on_its_seat_by_a_fraction_a_frame(float travelSpeed, float keptPerFrame)
    {
        var human = Standing();
        human.travelSpeed = travelSpeed;
        var seat = world.Aircraft.humanParents[0];
        // The seat is tilted so that facing the world and facing the seat differ; with an unturned
        // seat the rotation check could not tell them apart.
        seat.LocalRotation = Rotation.Euler(10, 40, 0);
        // The start has to be turned into the seat's space before the entry, since the entry both
        // changes the parent and takes the first step.
        Assert.True(Matrix4x4.Invert(seat.LocalToWorld, out var toSeat));
        var before = Vector3.Transform(human.Transform.Position, toSeat);
        world.Aircraft.isMouseDown = true;

        Enter(human, Tagged("Magnet"));
        Assert.Same(seat, human.Transform.Parent);
        Assert.True(SameRotation(Quaternion.Identity, human.Transform.Rotation), $"turned to {human.Transform.Rotation}");
        var turned = human.Transform.LocalRotation;
        // The first step runs inside the entry.
        var expected = before * keptPerFrame;
        Assert.True(Vector3.Distance(expected, human.Transform.LocalPosition) < 1e-3f, $"{human.Transform.LocalPosition}, expected {expected}");
        for (var frame = 0; frame < 3; frame++)
        {
            world.Step();
            expected *= keptPerFrame;
            Assert.True(Vector3.Distance(expected, human.Transform.LocalPosition) < 1e-3f, $"frame {frame}: {human.Transform.LocalPosition}, expected {expected}");
            // The hips follow the root by the set-up offset, added: root + (root - hips as set up).
            var hips = human.Transform.Position + human.offset;
            Assert.True(Vector3.Distance(hips, human.hips.Transform.Position) < 1e-3f, $"frame {frame}: hips at {human.hips.Transform.Position}, expected {hips}");
        }
        // The offset is root minus hips, so hips set up 1 m above the root give -1, and adding
        // that holds them 1 m below the root during the glide.
        Assert.Equal(new Vector3(0, -1, 0), human.offset); // the fixture's hips stand 1 m above the root

        // The local rotation must stay as it was after the entry. If the passenger were turned to
        // the world again each frame, its local rotation would change to undo the seat's new
        // pitch.
        seat.LocalRotation = Rotation.Euler(-15, 40, 5); // the aircraft pitches: the passenger turns with its seat
        world.Step(3);
        Assert.True(SameRotation(turned, human.Transform.LocalRotation), "the passenger was turned again after it started gliding");
    }

    [Theory]
    [InlineData(true, 0f, 0f, -1f)] // the default push: no sideways part and y drawn from [0, 0]
    [InlineData(true, 2f, -3f, 4f)]
    [InlineData(false, 2f, 3f, -4f)]
    public void A_throw_pushes_once_by_its_own_force_with_a_random_side_and_a_lift_of_one_to_two_times(bool parachute, float x, float y, float z)
    {
        world.Step();
        var human = world.Passengers[0];
        // Subtracting this passenger's velocity takes out gravity and anything else common to
        // both, which leaves the push alone.
        var still = world.Passengers[1]; // thrown alike without a push: what gravity alone does in one step
        var push = new Vector3(x, y, z);
        // The force that must not be used gets large, different numbers, so picking the wrong one
        // of the two fails on every axis.
        var other = new Vector3(50, 60, 70);
        human.force = parachute ? push : other;
        human.forceFail = parachute ? other : push;
        still.force = still.forceFail = Vector3.Zero;

        // The throw draws a rotation, then the side, then the lift: a copy of the random source
        // taken now tells which side and lift this throw gets.
        var draws = CopyOf(world.Host.Runtime.Random);
        // This draw is thrown away only to bring the copy to the point where the side is drawn. If
        // Throw changes the order or number of its draws, these lines must change with it.
        _ = draws.RotationUniform;
        var side = draws.Value <= 0.5f ? 1f : -1f;
        // For y = 3 the lift lies between 3 and 6; for y = -3 the range runs downwards from -3 to
        // -6, which is why the bounds are sorted further down.
        var lift = draws.Range(y, 2f * y);
        // This passenger must be thrown before the still one: the copy foretells only the next
        // draws, and the second throw uses the ones after them.
        human.Throw(parachute);
        still.Throw(parachute);
        Assert.Equal(2, world.Haptics.Count(HapticKind.Medium));
        Assert.Equal(parachute, human.animator.CurrentState == "ParachuteOpen");
        Assert.Null(human.Transform.Parent);
        Assert.False(human.collider.isTrigger);
        world.Step();
        // A continuous force over one 1/60 s step, on a body of mass 1.
        var got = (human.rigidbody.Velocity - still.rigidbody.Velocity) * 60f;
        Assert.Equal(side * x, got.X, 3);
        var low = MathF.Min(y, 2 * y);
        var high = MathF.Max(y, 2 * y);
        Assert.InRange(got.Y, low - 1e-3f, high + 1e-3f);
        Assert.Equal(lift, got.Y, 3);
        Assert.Equal(z, got.Z, 3);
        world.Step(20);
        Assert.True(human.rigidbody.Velocity.Y < 0f, "gravity is on");
        Assert.Equal(parachute, human.animator.Enabled);
    }

    [Fact]
    public void A_parachutist_hangs_upright_under_its_canopy_while_a_limp_body_tumbles()
    {
        world.Step();
        var passengers = world.Passengers;
        foreach (var p in passengers) p.force = new Vector3(3, 2, -1);
        // Only the first passenger gets a canopy. The others go limp and are pushed by forceFail,
        // so the force set above does not reach them.
        for (var i = 0; i < passengers.Count; i++) passengers[i].Throw(i == 0);
        world.Step(60);
        var parachutist = passengers[0];
        var limp = passengers[1];
        // A dot product above 0.999 allows a lean of about two and a half degrees.
        Assert.True(Vector3.Dot(parachutist.Transform.Up, Vector3.UnitY) > 0.999f, $"tipped to {parachutist.Transform.Up}");
        Assert.True(parachutist.Transform.Position.Y < 0f, "it still falls");
        Assert.Equal(RigidbodyConstraints.None, limp.rigidbody.Constraints);

        // The upright hold belongs to the canopy, so a second throw without one has to release the
        // constraints that the first throw set.
        parachutist.Throw(false); // a crash throws it again, limp: now it may tumble
        Assert.Equal(RigidbodyConstraints.None, parachutist.rigidbody.Constraints);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thrown_passenger_coming_down_in_the_sea_splashes_and_slips_under(bool parachute)
    {
        var human = Standing();
        human.splashParticle = new SceneObject("Splash Template").AddComponent<ParticleEffect>();
        var water = Tagged("Water");
        // The sea counts only after a throw; the same collider is entered again below and then
        // does make a splash.
        Enter(human, water); // standing on its island: the sea around it is no matter
        Assert.False(human.inWater);

        world.Aircraft.isMouseDown = true;
        Enter(human, Tagged("Magnet"));
        human.Throw(parachute);
        world.Step(10);
        var where = human.Transform.Position;
        // The surface is put 1 cm above the passenger, who is therefore already under it on entry.
        // The splash comes at once, with no WaterRoutine left waiting for the surface.
        var surface = where.Y + 0.01f; // it has just come down through the surface
        water.Transform.Position = new Vector3(0, surface, 0);
        Enter(human, water);
        Assert.True(human.inWater);
        Assert.False(human.IsRoutineRunning("WaterRoutine"));
        var splash = Assert.Single(SceneObject.FindObjectsOfType<ParticleEffect>(), e => e.Name.StartsWith("Splash Template"));
        Assert.True(splash.IsPlaying);
        // The splash takes its height from the water and its place along the surface from the
        // passenger, not the passenger's own slightly lower position.
        Assert.Equal(new Vector3(where.X, surface, where.Z), splash.Transform.Position); // on the water where it came down
        Assert.Equal("ParachuteClose", human.animator.CurrentState);
        Assert.True(human.rigidbody.IsKinematic);

        world.Step(20);
        Assert.True(human.Transform.Position.Y < where.Y - 0.5f, "it sinks");
        Assert.True(human.skinnedMeshRenderer.Enabled, "still seen going under");
        world.Step(30);
        // After 50 frames in all the sinking has ended at exactly 2.2 m below the entry point, and
        // only then is the body hidden; at 20 frames it was still visible.
        Assert.Equal(where.Y - 2.2f, human.Transform.Position.Y, 3);
        Assert.False(human.skinnedMeshRenderer.Enabled);
        // A throw gives one medium pulse, so an unchanged count shows that the throw of a sunken
        // passenger did nothing.
        var pulses = world.Haptics.Count(HapticKind.Medium);
        human.Throw(false); // a crash after it: nothing left to throw
        Assert.Equal(pulses, world.Haptics.Count(HapticKind.Medium));
        world.Step(100);
        Assert.False(splash.IsAlive()); // the splash goes by itself
    }

    [Fact]
    public void A_passenger_landing_on_a_target_that_floats_inside_the_waters_volume_does_not_splash()
    {
        var human = Standing();
        human.splashParticle = new SceneObject("Splash Template").AddComponent<ParticleEffect>();
        world.Aircraft.isMouseDown = true;
        Enter(human, Tagged("Magnet"));
        human.Throw(true);
        // At a height of 0.5 over a surface at 0, entering the volume is not yet coming down in
        // the water.
        human.Transform.Position = new Vector3(0, 0.5f, 40); // in the volume, still above the surface
        var water = Tagged("Water");
        water.Transform.Position = new Vector3(0, 0, 0);
        Enter(human, water);
        Assert.False(human.inWater);
        Touch(human, Tagged("ScorePoint", 20)); // comes down on the target first
        // Two seconds give a delayed splash time to happen. The landing must have ended any wait
        // for the surface, or the passenger would still go under later.
        world.Step(120);
        Assert.False(human.inWater);
        Assert.Equal(20, ScoreManager.Instance.Score);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<ParticleEffect>(), e => e.Name.StartsWith("Splash Template") && e.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thrown_passenger_entering_a_runway_stands_facing_back_and_only_a_parachutist_is_animated(bool parachute)
    {
        var human = Standing();
        human.Throw(parachute);
        world.Step(10);

        Enter(human, Tagged("Runway"));
        Assert.True(human.didHitRunway);
        Assert.False(human.didHitScore);
        Assert.Equal("ParachuteClose", human.animator.CurrentState);
        // Both kinds are put in the landing state, but only an enabled animator plays it.
        Assert.Equal(parachute, human.animator.Enabled); // a limp body keeps the pose it fell in
        Assert.Equal(0.9f, human.hips.Transform.LocalPosition.Y, 4);
        // The root body stays under physics with its rotation frozen, while the bodies listed in
        // rigidbodies are made kinematic and stopped.
        Assert.False(human.rigidbody.IsKinematic);
        Assert.Equal(Vector3.Zero, human.rigidbody.Velocity);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, human.rigidbody.Constraints);
        Assert.True(SameRotation(Rotation.Euler(0, 180, 0), human.Transform.Rotation));
        Assert.All(human.rigidbodies, b => Assert.True(b.IsKinematic && b.Velocity == Vector3.Zero));
        Assert.Equal(0, ScoreManager.Instance.Score);
    }

    [Theory]
    [InlineData(50, false, false)]
    [InlineData(0, true, false)] // a target worth nothing still shows its pop-up
    [InlineData(20, false, true)] // landed on a runway first: it still scores, and lands once more
    public void The_first_target_touched_scores_once_shows_its_points_and_lands_the_passenger(int point, bool aboard, bool landedFirst)
    {
        var human = Standing();
        if (aboard)
        {
            world.Aircraft.isMouseDown = true;
            Enter(human, Tagged("Magnet"));
        }
        if (landedFirst)
        {
            Enter(human, Tagged("Runway"));
            // Turned away on purpose, so that facing back at 180 degrees afterwards can only come
            // from landing a second time.
            human.Transform.Rotation = Rotation.Euler(0, 90, 0);
        }

        Touch(human, Tagged("ScorePoint", point));
        Assert.True(human.didHitScore && human.didHitRunway);
        Assert.Equal(point, ScoreManager.Instance.Score);
        Assert.Equal($"+{point}", human.pointText.Text);
        Assert.Equal("ParachuteClose", human.animator.CurrentState);
        Assert.True(SameRotation(Rotation.Euler(0, 180, 0), human.Transform.Rotation));
        // The glide to the seat has to stop on landing; left running, it would keep pulling a
        // passenger who was touched while aboard.
        Assert.False(human.IsRoutineRunning("MoveToParentRoutine"));

        world.Step(15);
        // Comes 15 frames into a pop-up of 60, with other points, so that both a second score and
        // a changed text would show.
        Touch(human, Tagged("ScorePoint", 7));
        Assert.Equal(point, ScoreManager.Instance.Score);
        Assert.Equal($"+{point}", human.pointText.Text);
        // 15 + 45 makes the full 60 frames. A pop-up restarted by the second touch would have 15
        // still to go and would not be at zero scale.
        world.Step(45);
        Assert.Equal(Vector3.Zero, human.pointText.Transform.LocalScale); // the one pop-up has ended, none restarted
    }

    [Fact]
    public void The_pop_up_grows_in_over_half_its_rise_then_shrinks_out_over_the_rest()
    {
        var human = Standing();
        human.pointTextTarget = new Vector2(0, 100);
        // The label's own alpha of 0.8 plays no part: the pop-up runs alpha from 0 to 1 and back
        // to 0, while red, green and blue come through unchanged.
        human.pointText.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var label = human.pointText.RectTransform!;

        Touch(human, Tagged("ScorePoint", 10));
        Assert.Equal(0f, human.pointText.Color.A);
        Assert.Equal(Vector2.Zero, label.AnchoredPosition);
        Assert.Equal(Vector3.Zero, label.LocalScale);

        // Half of the 60 frames: the label is halfway up, at 50 of 100, and at its peak in both
        // size and alpha.
        world.Step(30);
        Assert.Equal(1f, human.pointText.Color.A, 3);
        Assert.Equal(50f, label.AnchoredPosition.Y, 2);
        Assert.Equal(1f, label.LocalScale.X, 3);

        world.Step(30);
        var c = human.pointText.Color;
        Assert.Equal((0.2f, 0.4f, 0.6f, 0f), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3)));
        Assert.Equal(new Vector2(0, 100), label.AnchoredPosition);
        Assert.Equal(Vector3.Zero, label.LocalScale);
    }

    [Fact]
    public void Landings_on_one_target_while_its_label_shows_join_that_label_and_a_later_one_rises_its_own()
    {
        world.Step();
        // One target object serves all the landings, because they are joined per target; a new
        // Tagged call for each would give separate labels.
        var target = Tagged("ScorePoint", 50);
        var more = new[] { GameWorld.Passenger("Extra 1", new Vector3(0, 0, 30)), GameWorld.Passenger("Extra 2", new Vector3(1, 0, 30)), GameWorld.Passenger("Late", new Vector3(2, 0, 30)) };
        foreach (var extra in more) world.Host.Runtime.Scene.AddRoot(extra);
        var humans = world.Passengers.Concat(more.Select(o => o.GetComponent<Human>()!)).ToList();
        var (first, late) = (humans[0], humans[^1]);

        Touch(first, target);
        world.Step(10);
        Touch(humans[1], target);
        Touch(humans[2], target); // two more while the first label still rises
        // The label keeps the points of one landing and adds how many there were, rather than the
        // sum of 150.
        Assert.Equal("+50 \u00d73", first.pointText.Text);
        world.Step(20);
        Assert.All(humans.Skip(1), h => Assert.Equal(Vector3.Zero, h.pointText.Transform.LocalScale)); // told by the first label
        Assert.NotEqual(Vector3.Zero, first.pointText.Transform.LocalScale);

        // Once that label has gone, the next landing rises a label of its own.
        world.Step((int)(ScorePoint.PopupWindow * GameClock.FrameRate) + 30);
        // The wait before this is the target's pop-up window in frames plus 30 to spare. The plain
        // "+50" shows that the count began again and did not go on to four.
        Touch(late, target);
        Assert.Equal("+50", late.pointText.Text);
        world.Step(20);
        Assert.NotEqual(Vector3.Zero, late.pointText.Transform.LocalScale);
    }

    [Fact]
    public void The_pick_up_effect_appears_three_units_above_the_passenger_and_goes_after_two_and_a_half_seconds()
    {
        var human = Standing();
        var before = SceneObject.FindObjectsOfType<ParticleEffect>().Count;
        human.PlayParticle();
        var copies = SceneObject.FindObjectsOfType<ParticleEffect>();
        Assert.Equal(before + 1, copies.Count);
        // The passenger's own effect is ruled out by reference, and the copy is the one that hangs
        // free in the scene, without a parent.
        var copy = copies.Single(p => !ReferenceEquals(p, human.pickUpParticle) && p.Transform.Parent is null && p.SceneObject.Name.Contains("Pick-up"));
        Assert.Equal(human.Transform.Position + new Vector3(0, 3, 0), copy.Transform.Position);
        // Two and a half seconds are 150 frames, so the copy is checked just before, at 149, and
        // just after, at 151.
        world.Step(149);
        Assert.True(copy.IsAlive());
        world.Step(2);
        Assert.False(copy.IsAlive());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void A_level_without_looks_or_a_body_without_a_material_slot_is_reported_and_the_passenger_still_stands_ready(int looks, int slots)
    {
        var record = world.LevelList.levels[0];
        // Looks and slots are changed on the level record and its template before the first step,
        // since the passengers take theirs when they are set up. Each case leaves just one of the
        // two empty.
        record.humanMaterials = Enumerable.Range(0, looks).Select(i => new Material { Id = $"look-{i}" }).ToArray();
        var kept = Enumerable.Range(0, slots).Select(i => new Material { Id = $"own-{i}" }).ToArray();
        foreach (var template in record.levelTemplate.GetComponentsInChildren<Human>(includeInactive: true))
            template.skinnedMeshRenderer.sharedMaterials = kept;

        var human = Standing();
        // With nothing to choose from, or nowhere to put it, the renderer keeps the materials it
        // came with.
        Assert.Equal(kept, human.skinnedMeshRenderer.sharedMaterials);
        Assert.Contains(world.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(human.Name));
        // The warning must not cut the set-up short: the animator runs, the limb colliders and
        // bodies are off, the label is hidden and the root trigger is ready for the magnet.
        Assert.True(human.animator.Enabled);
        Assert.All(human.colliders, c => Assert.False(c.Enabled));
        Assert.All(human.rigidbodies, b => Assert.True(b.IsKinematic && !b.UseGravity));
        Assert.Equal(Vector3.Zero, human.pointText.Transform.LocalScale);
        Assert.True(human.collider.isTrigger && human.collider.Enabled);
    }
}
