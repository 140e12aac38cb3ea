/*
 * Checks the level content against the numbers the flight relies on, by placing templates in a
 * physics world and measuring collider bounds rather than flying them. Levels reads the level list
 * and feeds its 1-based numbers to the theories; each of those builds a PlacedLevel, which loads
 * the template, steps once and keeps its colliders for lookup by tag. The list-wide facts open the
 * levels in turn to compare or count them, and the last one loads a separate preview scene on a
 * headless host. A PlacedLevel owns its world, so it has to be disposed before its results are
 * dropped.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Services;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// The level templates as the game places them: each loads from the real content folder, and its
/// tagged volumes, passengers, obstacles and targets sit where the aircraft's flight expects them
/// (start at (0, 3, 0), flying along x = 0 towards +z between y = 2 and 30).
/// </summary>
public sealed class LevelTemplateTests
{
    /// <summary>
    /// The cases come from the level list itself, so a level added there is tested by every theory
    /// here without an edit. Numbers run from 1 to the count, inclusive.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        using var world = new ContentWorld();
        for (var i = 1; i <= world.LevelList.levels.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>A level placed at the origin, after a frame so the physics world holds its colliders.</summary>
    private sealed class PlacedLevel : IDisposable
    {
        /// <summary>
        /// Takes a 1-based number and subtracts one for both the world's level index and the list
        /// lookup, so level 1 reads levels[0] and the two agree.
        /// </summary>
        public PlacedLevel(int number)
        {
            World = new ContentWorld(levelIndex: number - 1);
            Root = World.Place(World.LevelList.levels[number - 1].levelTemplate, Vector3.Zero);
            World.Step();
            Colliders = Root.GetComponentsInChildren<Collider>();
        }

        public ContentWorld World { get; }
        public SceneObject Root { get; }
        public List<Collider> Colliders { get; }

        /// <summary>
        /// Filters the list gathered in the constructor, so an unknown tag gives an empty list, not
        /// a failure; callers that need a match must assert it.
        /// </summary>
        public List<Collider> Tagged(string tag) => Colliders.Where(c => c.CompareTag(tag)).ToList();

        /// <summary>
        /// For volumes a level must have exactly once. It fails the test on none, on a duplicate or
        /// on a solid collider, so callers can use the returned bounds without checking them.
        /// </summary>
        public (Vector3 Min, Vector3 Max) Single(string tag)
        {
            var found = Tagged(tag);
            Assert.True(found.Count == 1, $"{found.Count} colliders tagged {tag}, expected exactly one");
            Assert.True(found[0].isTrigger, $"the {tag} collider is solid");
            return found[0].Bounds;
        }

        public List<Human> Passengers => Root.GetComponentsInChildren<Human>();

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Both faces of the box count as inside, on all three axes.
    /// </summary>
    private static bool Contains((Vector3 Min, Vector3 Max) box, Vector3 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y && p.Z >= box.Min.Z && p.Z <= box.Max.Z;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_loads_and_runs_a_second_without_a_warning(int number)
    {
        using var level = new PlacedLevel(number);
        // These 60 steps come on top of the one in the constructor, so complaints from loading,
        // from the first frame and from later updates all land in Problems. Its text doubles as
        // the failure message.
        level.World.Step(60);
        Assert.True(level.World.Problems() == "", level.World.Problems());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Sea_runway_release_point_and_drop_zone_are_where_the_flight_expects_them(int number)
    {
        using var level = new PlacedLevel(number);

        var water = level.Single("Water");
        Assert.InRange(water.Max.Y, 0.2f, 0.4f);
        Assert.True(water.Min.Y <= -2.5f);
        Assert.True(water.Min.X <= -100f && water.Max.X >= 100f && water.Min.Z <= -50f && water.Max.Z >= 500f, $"sea {water}");

        // A level that ends in a landing has a second runway volume, so Single would fail here;
        // the one with the lowest near edge is the take-off strip.
        var runway = level.Tagged("Runway").Select(c => c.Bounds).OrderBy(b => b.Min.Z).First();
        Assert.True(Contains(runway, new Vector3(0, 3, 0)), $"runway zone {runway} misses the aircraft's start");
        // The zone is an axis-aligned box, so holding both z = 0 and z = 60 means it holds the
        // whole line between them at y = 3.
        Assert.True(Contains(runway, new Vector3(0, 3, 60)), $"runway zone {runway} ends before the take-off");
        Assert.InRange(runway.Min.Y, 2f, 2.4f);

        var release = level.Single("ReleasePoint");
        var drop = level.Single("DropZone");
        // The two volumes must meet within 1 cm either way: a gap would leave a stretch in
        // neither, an overlap one in both.
        Assert.True(release.Max.Z <= drop.Min.Z + 0.01f && release.Max.Z >= drop.Min.Z - 0.01f, $"release point {release} does not lead into the drop zone {drop}");
        Assert.InRange(drop.Max.Z - drop.Min.Z, 50f, 90f);
        // Looks 4.5 m either side of the line, wider than the 1.5 m corridor used for blocking.
        // DefaultIfEmpty matters because Max throws on an empty sequence. An obstacle ending at z
        // = 200 needs a release point starting beyond 220.
        var lastObstacle = level.Tagged("Environment").Select(c => c.Bounds).Where(b => b.Min.X < 4.5f && b.Max.X > -4.5f).Select(b => b.Max.Z).DefaultIfEmpty(0f).Max();
        Assert.True(release.Min.Z > lastObstacle + 20f, $"the release point {release} comes too soon after the last obstacle (z = {lastObstacle})");
        foreach (var zone in new[] { release, drop })
        {
            Assert.True(zone.Min.Y <= 0f && zone.Max.Y >= 40f, $"zone {zone} does not cover every flying height");
            Assert.True(zone.Min.X <= -29f && zone.Max.X >= 29f, $"zone {zone} is narrower than x -30..30");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Passengers_stand_on_island_tops_along_the_flight_line_and_fill_the_aircraft(int number)
    {
        using var level = new PlacedLevel(number);
        var passengers = level.Passengers;
        var capacity = level.World.LevelList.levels[number - 1].planeCapacity;
        // A level needs a passenger for each seat and never fewer than three: 15 seats ask for at
        // least 15.
        Assert.True(passengers.Count >= Math.Max(3, capacity), $"{passengers.Count} passengers for {capacity} seats");

        var islands = level.Root.GetComponentsInChildren<Island>().Select(i => i.meshCollider.Bounds).ToList();
        foreach (var human in passengers)
        {
            var p = human.Transform.Position;
            Assert.InRange(p.Z, 85f, level.Single("ReleasePoint").Min.Z - 30f);
            Assert.InRange(p.X, -1.3f, 1.3f); // within the magnet's reach of the line: it hangs at x = 0 and does not steer
            // An island's box stands in for its top: the passenger must be strictly inside it in x
            // and z, and within 5 cm of its highest point.
            Assert.True(islands.Any(b => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z && MathF.Abs(b.Max.Y - p.Y) < 0.05f),
                $"{human.Name} at {p} stands on no island top");
            Assert.InRange(p.Y, 1f, 1.8f);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_flight_line_has_obstacles_yet_always_a_way_past_them(int number)
    {
        using var level = new PlacedLevel(number);
        // The corridor the aircraft and its magnet sweep: about 1.5 m either side of x = 0.
        var blocking = level.Tagged("Environment").Select(c => c.Bounds).Where(b => b.Min.X < 1.5f && b.Max.X > -1.5f).ToList();
        Assert.NotEmpty(blocking);
        var release = level.Single("ReleasePoint");
        Assert.All(blocking, b => Assert.True(b.Min.Z > 80f && b.Max.Z < release.Min.Z, $"obstacle {b} outside the pick-up stretch"));

        // At every step along the line some band of at least 6 m between y = 2 and 30 is free:
        // room for the aircraft and the magnet hanging under it.
        for (var z = 0f; z <= release.Max.Z; z += 0.5f)
        {
            // Height ranges of the obstacles crossing this z, sorted by their lower edge. The
            // sweep below depends on that order to find gaps in one pass.
            var blocked = blocking.Where(b => z >= b.Min.Z && z <= b.Max.Z).Select(b => (b.Min.Y, b.Max.Y)).OrderBy(r => r.Item1).ToList();
            // The variable free is the height up to which everything has been dealt with. With
            // obstacles at 0..8 and 14..20, it goes 2, 8, 20; the gaps are -2 (ignored), 6 and
            // finally 30 - 20 = 10, so best is 10.
            var best = 0f;
            var free = 2f;
            foreach (var (low, high) in blocked)
            {
                best = MathF.Max(best, MathF.Min(low, 30f) - free);
                // Max keeps free from falling when a low obstacle sits inside a taller one: after
                // 0..20, a range of 5..10 leaves it at 20.
                free = MathF.Max(free, high);
            }
            // Adds the gap above the highest obstacle. Where nothing blocks, this is the only gap,
            // 30 - 2 = 28.
            best = MathF.Max(best, 30f - free);
            Assert.True(best >= 6f, $"at z = {z} the widest free band is {best} m");
        }

        // What must be climbed over (it reaches down to pick-up height) leaves room to climb from the
        // passengers before it and to come down to those after it: at its steepest pitch the
        // aircraft changes height by about 9 m over 40 m.
        var passengers = level.Passengers.Select(h => h.Transform.Position.Z).ToList();
        // An obstacle whose underside is at 6 m or higher is flown under and skipped. One from z =
        // 200 to 210 rules out passengers from z = 156 to 252.
        foreach (var b in blocking.Where(b => b.Min.Y < 6f))
            foreach (var z in passengers)
                Assert.True(z < b.Min.Z - 44f || z > b.Max.Z + 42f, $"a passenger at z = {z} is too close to the obstacle from z = {b.Min.Z} to {b.Max.Z}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Score_targets_float_in_the_drop_zone_and_bigger_ones_are_worth_less(int number)
    {
        using var level = new PlacedLevel(number);
        var drop = level.Single("DropZone");
        var targets = level.Tagged("ScorePoint");
        Assert.True(targets.Count >= 3, $"{targets.Count} targets");
        foreach (var target in targets)
        {
            // Unlike the zones, which are triggers, a target must be solid.
            Assert.False(target.isTrigger);
            Assert.NotNull(target.GetComponent<ScorePoint>());
            var b = target.Bounds;
            Assert.True(b.Min.X >= drop.Min.X && b.Max.X <= drop.Max.X && b.Min.Z >= drop.Min.Z && b.Max.Z <= drop.Max.Z, $"target {b} outside the drop zone {drop}");
            Assert.InRange(b.Max.Y, 0.2f, 0.6f);
            Assert.True(b.Min.X < 3f && b.Max.X > -3f, $"target {b} too far from the flight line");
        }
        // The flight levels off as the drop zone is entered; the first target starts right there.
        var first = targets.Min(t => t.Bounds.Min.Z);
        Assert.True(first >= drop.Min.Z && first <= drop.Min.Z + 1.5f, $"the first target starts at z = {first}, the drop zone at {drop.Min.Z}");
        // Sorted by width, so comparing neighbours settles the whole order. Equal points pass: 50,
        // 20, 20, 10 from narrow to wide is fine.
        var bySize = targets.Select(t => (Width: t.Bounds.Max.X - t.Bounds.Min.X, Points: t.GetComponent<ScorePoint>()!.point)).OrderBy(t => t.Width).ToList();
        Assert.All(bySize, t => Assert.Contains(t.Points, new[] { 10, 20, 50 }));
        for (var i = 1; i < bySize.Count; i++)
            Assert.True(bySize[i].Points <= bySize[i - 1].Points, $"a {bySize[i].Width:0.0} m target is worth {bySize[i].Points}, more than a {bySize[i - 1].Width:0.0} m one ({bySize[i - 1].Points})");
    }

    [Fact]
    public void The_list_rises_in_difficulty_from_three_seats_to_fifteen()
    {
        using var world = new ContentWorld();
        var levels = world.LevelList.levels;
        Assert.True(levels.Count >= 12, $"{levels.Count} levels");
        var capacities = levels.Select(l => l.planeCapacity).ToList();
        Assert.Equal(3, capacities[0]);
        Assert.Equal(15, capacities[^1]);
        // Strictly rising, so two levels with equal seats fail. Whole seat counts from 3 to 15
        // leave room for 13 levels at most; a longer list needs these bounds changed too.
        for (var i = 1; i < capacities.Count; i++)
            Assert.True(capacities[i] > capacities[i - 1], $"capacities {string.Join(", ", capacities)}");

        var obstacles = new List<int>();
        var targetArea = new List<float>();
        // Only the first and last levels are compared, at index 0 and 1 of both lists; the levels
        // between may go up or down.
        foreach (var number in new[] { 1, levels.Count })
        {
            using var level = new PlacedLevel(number);
            obstacles.Add(level.Tagged("Environment").Count(c => c.Bounds.Min.X < 1.5f && c.Bounds.Max.X > -1.5f));
            var targets = level.Tagged("ScorePoint");
            targetArea.Add(targets.Average(c => (c.Bounds.Max.X - c.Bounds.Min.X) * (c.Bounds.Max.Z - c.Bounds.Min.Z)));
        }
        Assert.True(obstacles[1] > obstacles[0], $"obstacles first {obstacles[0]}, last {obstacles[1]}");
        Assert.True(targetArea[1] < targetArea[0], $"average target area first {targetArea[0]}, last {targetArea[1]}");
    }

    [Fact]
    public void The_list_holds_gates_moving_rocks_every_target_value_and_two_landings()
    {
        using var world = new ContentWorld();
        int gates = 0, movers = 0, landings = 0;
        var points = new HashSet<int>();
        for (var number = 1; number <= world.LevelList.levels.Count; number++)
        {
            using var level = new PlacedLevel(number);
            // A timer counts as a gate only when both its close and its open event have a
            // listener.
            gates += level.Root.GetComponentsInChildren<GateTimer>().Count(t => t.onClose.listeners.Count > 0 && t.onOpen.listeners.Count > 0);
            movers += level.Root.GetComponentsInChildren<PropMover>().Count(m => m.SceneObject.CompareTag("Environment"));
            points.UnionWith(level.Root.GetComponentsInChildren<ScorePoint>().Select(t => t.point));
            // A landing strip: a runway volume beyond the start of the drop zone.
            var drop = level.Single("DropZone");
            // Any makes this a count of levels, not of runway volumes. The take-off strip starts
            // before the drop zone, so it doesn't match.
            if (level.Tagged("Runway").Any(r => r.Bounds.Min.Z > drop.Min.Z)) landings++;
        }
        Assert.True(gates >= 2, $"{gates} timed gates");
        Assert.True(movers >= 2, $"{movers} moving rocks");
        Assert.True(landings >= 2, $"{landings} levels end on a runway");
        // The set must equal these three values, so a missing value fails and so does an
        // unexpected one.
        Assert.Equal(new[] { 10, 20, 50 }, points.Order());
    }

    [Fact]
    public void The_look_at_scene_shows_passengers_in_their_four_states()
    {
        var log = new MemoryLogSink();
        // Capturing starts before the host is built, so messages logged while the scene loads are
        // checked as well.
        using var capture = Log.Capture(log);
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = 2 });
            host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/levels-preview.scene.json"));
            host.Step(40);
            // Sorted because the test doesn't rely on the order objects are found in. The
            // comparison also fixes the number of passengers at four, one in each state.
            var states = SceneObject.FindObjectsOfType<Human>().Select(h => h.animator.CurrentState).OrderBy(s => s);
            Assert.Equal(new[] { "ParachuteClose", "ParachuteHidden", "ParachuteOpen", "Stand" }, states);
            // The only complaint is the level manager's, which lends looks but has no level list to run.
            Assert.All(log.Entries.Where(e => e.Level >= LogLevel.Warning), e => Assert.Contains("level cycle", e.Message));
        }
        finally
        {
        }
    }
}
