/*
 * Drives passengers through a drop, an open-canopy drift, a bonus landing and a knock-off on a
 * small headless game world, and checks the formation and wind arithmetic directly. xUnit builds
 * the class anew for each test case, so every case gets a fresh world and disposes it afterwards.
 * A test steps the world once before it uses the passengers, then either calls their public
 * methods or hands a tagged collider to a private physics handler through Handle. The asserts
 * compare state frame by frame, at 60 frames a second.
 */
using System.Numerics;
using System.Reflection;
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Tests.Passengers;

using Flow;

/// <summary>
/// A drop's own shape (the formation, the canopies opening clear of the aircraft, the wind
/// carrying them) and the level pieces a passenger meets: bonus passengers, knock-offs.
/// </summary>
public sealed class DropAndPiecesTests : IDisposable
{
    private readonly GameWorld world = new(levels: 1, passengersPerLevel: 4);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Finds the handler by name among the non-public instance methods, since the tests play the
    /// part of the physics engine. Renaming a handler in Human makes the lookup return null and
    /// fails here at run time, not at compile time; an exception inside the handler arrives wrapped
    /// in a TargetInvocationException.
    /// </summary>
    private static void Handle(Human human, string handler, object argument) =>
        typeof(Human).GetMethod(handler, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(human, new[] { argument });

    /// <summary>
    /// The object is never added to the scene, so it only matters to the handler it is passed to.
    /// Without a point it carries no ScorePoint at all, which is different from a ScorePoint worth
    /// 0.
    /// </summary>
    private static Collider Tagged(string tag, int? point = null)
    {
        var obj = new SceneObject(tag) { Tag = tag };
        if (point is { } p) obj.AddComponent<ScorePoint>().point = p;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// isMouseDown has to be set before the magnet entry, because the aircraft refuses passengers
    /// while it is false. On return the passenger has been taken, but no further frame has run.
    /// </summary>
    private Human Aboard(int index = 0)
    {
        world.Step();
        var human = world.Passengers[index];
        world.Aircraft.isMouseDown = true;
        Handle(human, "OnTriggerEnter", Tagged("Magnet"));
        return human;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(15)]
    [InlineData(16)]
    public void Every_canopy_of_a_drop_has_its_own_room_and_the_drop_stays_centred_on_the_line(int count)
    {
        // Offset takes the jumper's index and the size of the whole drop, so the places are worked
        // out afresh for each count. With a count of 1 the pair loop below has nothing to compare.
        var places = Enumerable.Range(0, count).Select(i => DropFormation.Offset(i, count)).ToList();
        for (var a = 0; a < count; a++)
        {
            Assert.Equal(0f, places[a].Y);
            for (var b = a + 1; b < count; b++)
                Assert.True(Vector3.Distance(places[a], places[b]) >= DropFormation.Spacing - 1e-3f, $"{count}: {a} at {places[a]} and {b} at {places[b]} overlap");
        }
        // It starts where it is let go and reaches forward: its middle where the pilot aims.
        Assert.Equal(0f, places.Min(p => p.Z));
        Assert.Equal(DropFormation.MiddleAhead(count), (places.Max(p => p.Z) + places.Min(p => p.Z)) * 0.5f, 3);
        // Narrow across the line, where the targets are only a few metres wide.
        Assert.InRange(places.Max(p => MathF.Abs(p.X)), 0f, DropFormation.Spacing * 0.5f + 1e-3f);
        // Compact: no longer along the line than its rows need.
        var length = places.Max(p => p.Z) - places.Min(p => p.Z);
        // The length is rows minus one times the gap, since n rows have n - 1 gaps between them; a
        // single row must therefore have no length at all.
        Assert.InRange(length, 0f, (DropFormation.RowsFor(count) - 1) * DropFormation.RowGap + 1e-3f);
        Assert.Equal(Vector3.Zero, DropFormation.Offset(0, 1));
    }

    [Fact]
    public void A_jumper_falls_packed_to_its_place_and_opens_its_canopy_once_clear_below_the_aircraft()
    {
        world.Step();
        var human = world.Passengers[0];
        var start = human.Transform.Position;
        var spread = new Vector3(2.8f, 0f, -2.4f);
        human.Jump(spread);
        Assert.Equal("ParachuteHidden", human.animator.CurrentState);
        Assert.False(human.UnderCanopy);
        // -1 stands for a canopy that has not opened. It lies below the range checked after the
        // loop, so a canopy that stays shut for all 120 frames fails there.
        var opened = -1;
        for (var frame = 1; frame <= 120 && opened < 0; frame++)
        {
            world.Step();
            if (human.UnderCanopy) opened = frame;
            else Assert.Equal("ParachuteHidden", human.animator.CurrentState);
        }
        Assert.InRange(opened, 2, (int)MathF.Ceiling(Human.MaxFreeFallSeconds * 60f) + 1);
        Assert.Equal("ParachuteOpen", human.animator.CurrentState);
        var fell = start.Y - human.Transform.Position.Y;
        // Either condition may open the canopy: having fallen the clear distance, with 0.3 m
        // allowed, or having reached the free-fall time limit, with one frame allowed.
        Assert.True(fell >= Human.CanopyDrop - 0.3f || opened >= Human.MaxFreeFallSeconds * 60f - 1f, $"opened after {opened} frames having fallen {fell} m");
        // It slid to its place and then hangs still over it: no slide left in its speed.
        var at = human.Transform.Position;
        Assert.Equal(start.X + spread.X, at.X, 1);
        Assert.Equal(start.Z + spread.Z, at.Z, 1);
        // Falling speeds are negative, so a braked fall shows as a larger value later: -3 is
        // greater than -5.
        var openingSpeed = human.rigidbody.Velocity.Y;
        world.Step(20);
        Assert.Equal(at.X, human.Transform.Position.X, 2);
        Assert.Equal(at.Z, human.Transform.Position.Z, 2);
        // The canopy brakes the fall: it comes down slower than when it opened, not faster as in free fall.
        Assert.True(human.rigidbody.Velocity.Y > openingSpeed, $"falling at {human.rigidbody.Velocity.Y}, {openingSpeed} when it opened");
    }

    [Fact]
    public void The_drop_leaves_row_by_row_each_jumper_sliding_to_its_side_of_the_line()
    {
        world.Step();
        world.Aircraft.isMouseDown = true;
        foreach (var human in world.Passengers) Handle(human, "OnTriggerEnter", Tagged("Magnet"));
        Assert.NotEmpty(world.Aircraft.humans);
        world.Step(30); // seated
        world.Aircraft.currentMovementSpeed = 0.3f; // 18 m/s
        world.Aircraft.actionState = ActionState.Release;
        world.Aircraft.DropHuman();
        // The list is copied so that an index keeps meaning the same jumper, and the same place in
        // the formation, while the frames below run.
        var taken = world.Aircraft.humans.ToList();
        var left = new int[taken.Count];
        for (var frame = 0; frame < 120; frame++)
        {
            // The parent is looked at before the step, so 1 means the jumper had already left when
            // DropHuman returned, and 0 that it has not left yet. Only the first frame without a
            // parent is kept.
            for (var i = 0; i < taken.Count; i++)
                if (left[i] == 0 && taken[i].Transform.Parent is null) left[i] = frame + 1;
            world.Step();
        }
        for (var i = 0; i < taken.Count; i++)
        {
            // For a place 3.1 m ahead, 3.1 / 0.3 is 10.33 frames, so leaving is accepted from 10
            // to 13: rounded down or up, with a frame of slack.
            var place = DropFormation.Offset(i, taken.Count);
            // A row's length at 0.3 m a frame: the rows leave that many frames apart.
            Assert.InRange(left[i], 1 + (int)(place.Z / 0.3f) - 1, 1 + (int)MathF.Ceiling(place.Z / 0.3f) + 1);
            Assert.Equal(place.X, taken[i].Transform.Position.X, 1);
        }
        Assert.Equal(0, world.Aircraft.currentHumanCount); // all count as dropped at once, whoever is still to jump
    }

    [Theory]
    [InlineData(0f, -4f, 1.5f)]
    [InlineData(-3f, 2f, 1.5f)]
    [InlineData(0f, 5f, 3f)]
    public void The_wind_carries_an_open_canopy_by_its_drift_and_leaves_a_packed_jumper_and_a_limp_body_alone(float x, float z, float grip)
    {
        world.Step();
        var passengers = world.Passengers;
        var (parachutist, limp, packed) = (passengers[0], passengers[1], passengers[2]);
        // With both pushes at zero, a throw adds no sideways movement of its own, and whatever
        // shows up in the flat positions comes from the wind.
        foreach (var h in passengers) h.force = h.forceFail = Vector3.Zero;
        var wind = new SceneObject("Wind").AddComponent<Wind>();
        world.Host.Runtime.Scene.AddRoot(wind.SceneObject);
        wind.velocity = new Vector3(x, 0f, z);
        wind.grip = grip;
        world.Step();
        // The three states side by side: thrown with an open canopy, thrown limp, and jumped but
        // still packed. They share the same wind and frames, so only the state can make the
        // difference.
        parachutist.Throw(true);
        limp.Throw(false);
        packed.Jump(Vector3.Zero);
        Vector3 Flat(Human h) => new(h.Transform.Position.X, 0f, h.Transform.Position.Z);
        var from = (P: Flat(parachutist), L: Flat(limp), K: Flat(packed));
        const int frames = 30;
        world.Step(frames);
        var expected = wind.DriftOver(frames / 60f);
        var drift = Flat(parachutist) - from.P;
        // The tolerance is 5 cm plus 6 % of the expected drift, so 1 m of drift may be 11 cm off.
        // The fixed part keeps short drifts from failing on small stepping errors.
        Assert.True(Vector3.Distance(expected, drift) < 0.05f + 0.06f * expected.Length(), $"drifted {drift}, expected {expected}");
        Assert.True(Vector3.Distance(Flat(limp), from.L) < 0.05f, $"a limp body is no sail: moved {Flat(limp) - from.L}");
        Assert.True(Vector3.Distance(Flat(packed), from.K) < 0.05f, $"a packed jumper falls straight: moved {Flat(packed) - from.K}");
    }

    [Fact]
    public void The_winds_drift_grows_from_nothing_towards_the_winds_full_speed()
    {
        // DriftOver needs neither a scene nor a step; it answers from velocity and grip alone.
        var wind = new SceneObject("Wind").AddComponent<Wind>();
        wind.velocity = new Vector3(0f, 9f, -4f); // the height part is no wind
        wind.grip = 2f;
        Assert.Equal(Vector3.Zero, wind.DriftOver(0f));
        var early = wind.DriftOver(0.1f).Z;
        var late = wind.DriftOver(10f).Z;
        // At full speed 0.1 s would give -0.4 m; the drift may reach at most a quarter of that,
        // -0.1 m.
        Assert.InRange(early, -4f * 0.1f * 0.25f, 0f); // barely moving yet
        // The time lost in taking up speed is 1 / grip, here 0.5 s, so ten seconds give -4 * 9.5 =
        // -38 m.
        Assert.Equal(-4f * (10f - 0.5f), late, 2); // at full speed, less the time to take it up
        Assert.Equal(0f, wind.DriftOver(1f).Y);
        // A canopy let go higher hangs longer in it.
        Assert.True(Human.CanopySeconds(12f) > Human.CanopySeconds(7f));
        Assert.Equal(0f, Human.CanopySeconds(1f)); // too low to open before it comes down
    }

    [Theory]
    [InlineData(50, 1, 50)]
    [InlineData(50, 3, 150)]
    [InlineData(20, 0, 20)] // a multiplier below one never takes points away
    public void A_bonus_passenger_scores_its_multiple_of_the_target(int point, int multiplier, int scored)
    {
        var human = Aboard();
        // The component is added after the passenger has already been stepped, so scoring has to
        // honour a bonus that was not there at the start.
        human.SceneObject.AddComponent<BonusPassenger>().multiplier = multiplier;
        human.Throw(true);
        Handle(human, "OnCollisionEnter", new Collision(Tagged("ScorePoint", point)));
        Assert.Equal(scored, ScoreManager.Instance.Score);
        Assert.StartsWith($"+{scored}", human.pointText.Text);
    }

    [Fact]
    public void A_bonus_passenger_wears_its_own_look_over_the_levels_and_glitters()
    {
        world.Step();
        var gold = new Material { Id = "gold" };
        var obj = GameWorld.Passenger("Gold", new Vector3(0, 0, 30));
        var bonus = obj.AddComponent<BonusPassenger>();
        // Look and glow are set before the object joins the scene, so they are in place when its
        // first frame runs.
        bonus.look = gold;
        bonus.glow = new SceneObject("Glow Template").AddComponent<ParticleEffect>();
        world.Host.Runtime.Scene.AddRoot(obj);
        world.Step(2);
        Assert.Same(gold, obj.GetComponent<Human>()!.skinnedMeshRenderer.Materials[0]);
        var glow = Assert.Single(obj.GetComponentsInChildren<ParticleEffect>());
        Assert.True(glow.IsPlaying);
    }

    [Fact]
    public void Scenery_knocking_passengers_off_shows_a_burst_and_a_minus_one_over_each()
    {
        var human = Aboard();
        human.hitParticle = new SceneObject("Hit Template").AddComponent<ParticleEffect>();
        // The colour is kept because the knock-off tints the same label that shows points, and has
        // to give it back. The closing check compares red, green and blue but leaves out alpha.
        var before = human.pointText.Color;
        human.KnockOff();
        Assert.Equal(Human.LossText, human.pointText.Text);
        // The text uses the true minus sign, U+2212, not the hyphen on the keyboard, so a search
        // for a plain "-1" will not match it.
        Assert.Equal("\u22121", Human.LossText);
        Assert.Equal(Human.LossColor, human.pointText.Color);
        // The loss label stands at full size at once, with no frame stepped.
        Assert.Equal(Vector3.One, human.pointText.Transform.LocalScale);
        var burst = Assert.Single(SceneObject.FindObjectsOfType<ParticleEffect>(), e => e.Name.StartsWith("Hit Template") && e.IsPlaying);
        Assert.True(burst.Transform.Position.Y > human.Transform.Position.Y);
        Assert.Null(human.Transform.Parent);
        Assert.False(human.animator.Enabled); // thrown limp
        world.Step(80);
        Assert.Equal(Vector3.Zero, human.pointText.Transform.LocalScale);
        Assert.Equal((before.R, before.G, before.B), (human.pointText.Color.R, human.pointText.Color.G, human.pointText.Color.B));
    }

    [Fact]
    public void Brushing_scenery_knocks_passengers_off_through_the_same_effect()
    {
        world.Step();
        world.Aircraft.isMouseDown = true;
        foreach (var human in world.Passengers) Handle(human, "OnTriggerEnter", Tagged("Magnet"));
        // Taken before the brushing, since those knocked off are found as the ones missing from
        // the aircraft's list afterwards. The loop stops at the first brush that removes someone,
        // or after 20.
        var aboard = world.Aircraft.humans.ToList();
        // The number knocked off is drawn at random: brush until some go.
        for (var i = 0; i < 20 && world.Aircraft.humans.Count == aboard.Count; i++) world.Aircraft.OnMagnetEnterEnvironment();
        var off = aboard.Where(h => !world.Aircraft.humans.Contains(h)).ToList();
        Assert.NotEmpty(off);
        Assert.All(off, h => Assert.Equal(Human.LossText, h.pointText.Text));
    }
}
