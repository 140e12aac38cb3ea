/*
 * Turns a seed, a level number and an attempt into a level's template text and its passengers'
 * looks. Generate takes the difficulty from the number and seeds one LevelRandom; a Layout uses it
 * first to place groups, arches and climbs along z, then to write them out through a
 * TemplateWriter. The plan lives in Layout's lists and cursors, so placing must be finished before
 * writing starts. One random stream feeds both steps and the looks, so adding, dropping or moving
 * a draw changes the choices after it for the same arguments.
 */
namespace Skyhook.Game.Generation;

/// <summary>
/// Makes levels from the shipped pieces: passengers in groups on islands, arches to fly under,
/// rocks and gates to climb over (some moving), a release point, a row of targets and now and
/// then a landing strip. A pure function of (seed, level number, attempt): no clock, no
/// machine-dependent arithmetic, so the same arguments give the same bytes everywhere.
/// Spacing follows the rules the hand-made levels keep (docs/adding-a-level.md), so a level
/// can be hard but never impossible; the pilot proves each one before a player meets it.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Bump when the same arguments would make a different level: saved progress records it.</summary>
    public const int Version = 2;

    /// <summary>
    /// The order counts: PickLooks takes a run of neighbours from this list, so reordering or
    /// extending it gives other looks for the same seed.
    /// </summary>
    public static readonly IReadOnlyList<string> Looks =
    [
        "materials/game/passenger-blue", "materials/game/passenger-yellow", "materials/game/passenger-green",
        "materials/game/passenger-orange", "materials/game/passenger-purple", "materials/game/passenger-red",
    ];

    // Centimetres, like every length below.
    private const int PassengerSpacing = 300;
    /// <summary>
    /// The spacings from here on are least distances along z, to which Slack adds more. This one
    /// runs from the last passenger of a group to the middle of the next climb.
    /// </summary>
    private const int ClearBeforeClimb = 4400;
    private const int ClearAfterClimb = 4200;
    private const int ClimbToClimb = 4500;
    private const int ClimbToArch = 6000;
    /// <summary>
    /// Also the least distance from an arch to a climb after it, so a change here moves both kinds
    /// of piece.
    /// </summary>
    private const int ArchToArch = 3000;
    private const int PassengerToArch = 600;
    private const int ArchToPassenger = 800;
    private const int GroupToGroup = 1000;
    /// <summary>
    /// Fits the largest first group: five passengers centred on 9200 end at 9800, and
    /// PassengerToArch (600) more gives 10400. WriteObstacles also knows the first arch by this
    /// value, so no other arch may stand at it.
    /// </summary>
    private const int FirstArch = 10400;

    /// <summary>
    /// Sideways offset and turn (degrees) by place within a group. Both arrays need an entry for
    /// each passenger of the largest group, which GroupSizes keeps to five.
    /// </summary>
    private static readonly int[] PassengerX = [0, 60, -60, 40, -40];
    private static readonly int[] PassengerTurn = [180, 200, 165, 190, 175];

    /// <summary>
    /// All kinds but Arch are flown over and move the lastClimb cursor; Arch is flown under and has
    /// its own cursor and spacings.
    /// </summary>
    private enum Piece { Pillar, Gate, DriftingRock, RisingRock, Arch }

    /// <summary>
    /// Each name picks both the look and the sea material, "water-" plus the name, except that day
    /// uses plain "water". Levels 1 to 4 get day, 5 to 8 sunset, 9 to 12 night, and 13 is day
    /// again.
    /// </summary>
    private static readonly string[] SceneryLooks = ["day", "sunset", "night"];

    public static GeneratedLevel Generate(long seed, int number, int attempt = 0)
    {
        // Throws for a number below 1, before anything is drawn.
        var difficulty = LevelDifficulty.For(number);
        // The attempt goes into the mix, so a retry of the same seed and number draws a different
        // level rather than the one that failed.
        var random = new LevelRandom(LevelRandom.Mix(Version, seed, number, attempt));
        var layout = new Layout(difficulty, random);
        var text = layout.Write(number, seed, attempt);
        // Must stay after Write: the looks come from the same stream, at the point where the
        // layout left it.
        var looks = PickLooks(random);
        return new GeneratedLevel(number, seed, attempt, difficulty.Capacity, looks, text);
    }

    /// <summary>
    /// The looks are a run of neighbours that wraps round the list, and as the count is at most the
    /// list's length, none comes twice. A count of 4 from index 4 gives indices 4, 5, 0 and 1:
    /// purple, red, blue, yellow.
    /// </summary>
    private static List<string> PickLooks(LevelRandom random)
    {
        var count = random.Range(3, Looks.Count);
        var first = random.Range(0, Looks.Count - 1);
        return Enumerable.Range(0, count).Select(i => Looks[(first + i) % Looks.Count]).ToList();
    }

    /// <summary>
    /// Good for one Write: the lists and cursors fill up as pieces are placed and are not reset, so
    /// a second call would add to the first level's pieces.
    /// </summary>
    private sealed class Layout(LevelDifficulty difficulty, LevelRandom random)
    {
        private readonly List<(int Centre, int Height, int Count, int X)> islands = [];
        private readonly List<(int Z, string Name, Piece Kind, int HeightCm, string? Components)> obstacles = [];
        /// <summary>
        /// The three cursors hold the z of the last piece of each kind. They start so far back
        /// that, until such a piece is placed, their term loses in each Math.Max below.
        /// </summary>
        private int lastPassenger = int.MinValue / 2;
        private int lastClimb = int.MinValue / 2;
        private int lastArch = int.MinValue / 2;
        /// <summary>
        /// Counted from 1 across all islands, as WriteIslands numbers passengers, so 0 means no
        /// bonus passenger.
        /// </summary>
        private int bonusPassenger;
        private bool shrinkingTarget;

        public string Write(int number, long seed, int attempt)
        {
            var groups = GroupSizes();
            AddGroup(groups[0], centre: 9200);
            AddArch(FirstArch);
            // GroupSizes returns at least two groups, so this index exists. With the arch at 10400
            // the group starts at 11200 or a little after.
            AddGroup(groups[1], first: Math.Max(lastArch + ArchToPassenger, lastPassenger + GroupToGroup) + random.Range(0, 300));
            foreach (var item in Sequence(groups.Count - 2))
            {
                // Each AddGroup adds one island, so the island count is also the index of the next
                // group to place: 2 on the first pass, as two are down already.
                if (item is null) AddGroup(groups[islands.Count], first: NextGroupStart());
                else AddObstacle(item.Value);
            }

            // The latest of the three limits wins, so the gate keeps its distance from the last
            // climb, the last arch and the last passenger alike.
            var releaseGate = Math.Max(Math.Max(lastClimb, lastArch) + 4600, lastPassenger + 4000);
            var dropStart = releaseGate + 1900;
            var targets = Targets(dropStart);
            var dropLength = targets[^1].Far - dropStart + 2000 > 6000 ? 7000 : 6000;
            var dropEnd = dropStart + dropLength;
            // Chance works in thousandths, here one level in four. Below level 3 the && skips the
            // draw, so the later draws shift along the stream; the other level checks in this
            // method do the same.
            int? landing = difficulty.Level >= 3 && random.Chance(250) ? dropEnd + 2200 : null;
            // Sets how far the sea and the scenery reach. A drop zone ending at 30000 with a strip
            // gives a strip at 32200 and an end of 42700.
            var end = landing is { } strip ? strip + 4500 + 6000 : dropEnd;

            // Wind from level 3 on, more often as the levels go: a head or side wind of up to 4 m/s on the canopies.
            Cm3? wind = difficulty.Level >= 3 && random.Chance(300 + difficulty.MovingPerMille / 2)
                ? new Cm3(random.Range(-6, 6) * 10, 0, -random.Range(10, 40) * 10) : null;
            bonusPassenger = difficulty.Level >= 11 && random.Chance(500) ? random.Range(1, islands.Sum(i => i.Count)) : 0;
            // Rises with difficulty: level 5 has a shrink of 9, so 268 in a thousand; level 60 has
            // 140, so 530.
            shrinkingTarget = difficulty.Level >= 5 && random.Chance(250 + difficulty.TargetShrinkPerMille * 2);
            // Four levels to a look, in the hand-made list's order: day, sunset, night.
            var look = SceneryLooks[(number - 1) / 4 % SceneryLooks.Length];
            var writer = new TemplateWriter(GeneratedLevel.FileNameOf(number), $"Level {number}",
            [
                $"Level {number}: made by the level generator (version {Version}) from seed {seed}, attempt {attempt}.",
                $"{islands.Count} islands, {islands.Sum(i => i.Count)} passengers (capacity {difficulty.Capacity}); {Describe()}{(landing is null ? "" : ", then a landing")}.",
                "Placed at the world origin. The aircraft starts at (0, 3, 0) and flies along x = 0 towards +z.",
            ], (wind is { } w ? $"{{\"type\": \"Wind\", \"velocity\": {w}, \"streak\": \"template:templates/effects/wind-streak\"}}, " : "")
               + $"{{\"type\": \"LevelLook\", \"look\": \"looks/{look}\"}}");
            WriteSea(writer, end, look == "day" ? "water" : $"water-{look}");
            writer.Place("templates/world/runway-island", null, new Cm3(0, 0, 2500));
            if (look == "night") writer.Place("templates/world/runway-lights", null, new Cm3(0, 0, 2500));
            WriteIslands(writer);
            if (wind is not null) writer.Place("templates/world/windsock", null, new Cm3(-480, islands[0].Height, islands[0].Centre + 200));
            WriteObstacles(writer);
            writer.Place("templates/world/gate", "Release Gate", new Cm3(0, 0, releaseGate));
            // The box is 2000 deep around releaseGate + 900, so it reaches from 100 before the
            // gate to 1900 past it, which is exactly dropStart: the two volumes meet without a
            // gap.
            writer.Raw($"{{\"name\": \"Release Point\", \"tag\": \"ReleasePoint\", \"position\": {new Cm3(0, 4500, releaseGate + 900)}, \"components\": [{{\"type\": \"BoxCollider\", \"isTrigger\": true, \"size\": {new Cm3(6000, 10000, 2000)}}}]}}");
            writer.Raw($"{{\"name\": \"Drop Zone\", \"tag\": \"DropZone\", \"position\": {new Cm3(0, 4500, dropStart + dropLength / 2)}, \"components\": [{{\"type\": \"BoxCollider\", \"isTrigger\": true, \"size\": {new Cm3(6000, 10000, dropLength)}}}]}}");
            writer.Comment("Targets floating on the line, bigger ones worth less, the first where the drop zone begins.");
            // Targets lists exactly one 50-point target, so at most one target in a level shrinks.
            foreach (var (points, centre, x, size, _) in targets)
                writer.Place($"templates/world/target-{points}", null, new Cm3(x, 25, centre), scale: new Cm3(size, 20, size),
                    components: points == 50 && shrinkingTarget ? "{\"type\": \"ShrinkingTarget\", \"smallest\": 0.6, \"period\": 4}" : null);
            if (landing is { } at)
            {
                writer.Comment("The level ends on this strip: entering its \"Runway\" volume starts the landing.");
                writer.Place("templates/world/landing-island", null, new Cm3(0, 0, at));
            }
            WriteScenery(writer, end);
            return writer.Finish();
        }

        /// <summary>
        /// Plans more passengers than seats and splits them as evenly as possible into groups of at
        /// most five. Seventeen passengers make (17 + 4) / 5 = 4 groups of 5, 4, 4 and 4; four
        /// passengers would fit one group, but the floor of two makes it 2 and 2.
        /// </summary>
        private List<int> GroupSizes()
        {
            var passengers = difficulty.Capacity + random.Range(1, 2);
            var count = Math.Max(2, (passengers + 4) / 5);
            var sizes = Enumerable.Repeat(passengers / count, count).ToList();
            for (var i = 0; i < passengers % count; i++) sizes[i]++;
            return sizes;
        }

        /// <summary>The order after the second group: null for a group, else an obstacle; every remaining group has an obstacle before it while obstacles last.</summary>
        private List<Piece?> Sequence(int groupsLeft)
        {
            var pieces = new List<Piece>();
            for (var i = 0; i < difficulty.Obstacles; i++) pieces.Add(ClimbPiece());
            // Starts at 1 because Write has already placed the first arch; a second one, from
            // level 19 on, lands at a random place among the climbs.
            for (var i = 1; i < difficulty.Arches; i++) pieces.Insert(random.Range(0, pieces.Count), Piece.Arch);
            var order = new List<Piece?>();
            var next = 0;
            // Obstacles left over follow the last group: one group and two obstacles give
            // obstacle, group, obstacle.
            for (var g = 0; g < groupsLeft; g++)
            {
                if (next < pieces.Count) order.Add(pieces[next++]);
                order.Add(null);
            }
            while (next < pieces.Count) order.Add(pieces[next++]);
            return order;
        }

        /// <summary>
        /// At level 1 about 15% of climbs move, 25.5% are gates (30% of the rest) and 59.5% are
        /// still rocks; from level 60 on, 75% move.
        /// </summary>
        private Piece ClimbPiece()
        {
            if (!random.Chance(difficulty.MovingPerMille)) return random.Chance(300) ? Piece.Gate : Piece.Pillar;
            return random.Chance(500) ? Piece.DriftingRock : Piece.RisingRock;
        }

        /// <summary>
        /// Extra room in centimetres: between half and all of SlackMetres, cut to share percent.
        /// For a share of 60, level 1 (34 m) gives 1020 to 2040 and level 60 (4 m) only 120 to 240,
        /// so pieces close up as levels go.
        /// </summary>
        private int Slack(int share) => random.Range(difficulty.SlackMetres * 50, difficulty.SlackMetres * 100) * share / 100;

        private int NextGroupStart() =>
            Math.Max(Math.Max(lastPassenger + GroupToGroup, lastClimb + ClearAfterClimb), lastArch + ArchToPassenger) + Slack(30);

        /// <summary>
        /// Give either centre or first, the z of the first passenger; with neither, reading centre
        /// throws.
        /// </summary>
        private void AddGroup(int count, int? centre = null, int? first = null)
        {
            var start = first ?? centre!.Value - PassengerSpacing * (count - 1) / 2;
            var middle = start + PassengerSpacing * (count - 1) / 2;
            var height = random.Range(13, 15) * 10;
            // The count is read before the add, so the first island lies at x = 30 and the sides
            // alternate. WriteScenery picks the palm's side from this sign.
            islands.Add((middle, height, count, islands.Count % 2 == 0 ? 30 : -30));
            lastPassenger = start + PassengerSpacing * (count - 1);
        }

        private void AddArch(int z)
        {
            obstacles.Add((z, "Arch", Piece.Arch, 0, null));
            lastArch = z;
        }

        private void AddObstacle(Piece piece)
        {
            if (piece == Piece.Arch)
            {
                AddArch(Math.Max(Math.Max(lastPassenger + PassengerToArch, lastClimb + ClimbToArch), lastArch + ArchToArch) + Slack(20));
                return;
            }
            var z = Math.Max(Math.Max(lastPassenger + ClearBeforeClimb, lastClimb + ClimbToClimb), lastArch + ArchToArch) + Slack(60);
            // Drawn for gates too, though they record a fixed 900; drawing it only for rocks would
            // shift the stream after each gate.
            var height = random.Range(difficulty.PillarMinCm / 10, difficulty.PillarMaxCm / 10) * 10;
            switch (piece)
            {
                case Piece.Gate:
                    var delay = random.Range(3, 15) * 10;
                    obstacles.Add((z, "Gate", piece, 900, $"{{\"type\": \"GateTimer\", \"startDelay\": {TemplateWriter.Metres(delay)}}}"));
                    break;
                case Piece.DriftingRock:
                    var drift = random.Range(18, 26) * 10;
                    obstacles.Add((z, "Drifting Rock", piece, height,
                        $"{{\"type\": \"PropMover\", \"moveProps\": {{\"ease\": \"InOutSine\", \"duration\": {TemplateWriter.Metres(drift)}, \"target\": [28, 0, 0]}}, \"pause\": 0.4}}"));
                    break;
                case Piece.RisingRock:
                    var rise = random.Range(14, 20) * 10;
                    // The travel is height - 200, the same amount by which WriteObstacles sinks
                    // the rock. At 900 it starts at -700 with its top at 200 and rises 700 to
                    // stand at full height, so the two must change together.
                    obstacles.Add((z, "Rising Rock", piece, height,
                        $"{{\"type\": \"PropMover\", \"moveProps\": {{\"ease\": \"InOutSine\", \"duration\": {TemplateWriter.Metres(rise)}, \"target\": [0, {TemplateWriter.Metres(height - 200)}, 0]}}, \"pause\": 0.8}}"));
                    break;
                default:
                    obstacles.Add((z, "Pillar", piece, height, null));
                    break;
            }
            lastClimb = z;
        }

        /// <summary>
        /// Lays targets one behind the other, each starting a small gap past the far edge of the
        /// last. From a dropStart of 20000, a first target of 1100 has its centre at 20555 and its
        /// far edge at 21105. There are four at most, as many as xs has entries.
        /// </summary>
        private List<(int Points, int Centre, int X, int Size, int Far)> Targets(int dropStart)
        {
            var kinds = new List<int> { 10, 20, 50 };
            if (random.Chance(200 + difficulty.TargetShrinkPerMille * 4)) kinds.Add(random.Chance(500) ? 10 : 20);
            int[] xs = [0, -40, 40, -30];
            var placed = new List<(int, int, int, int, int)>();
            var near = dropStart + 5;
            for (var i = 0; i < kinds.Count; i++)
            {
                var size = TargetSize(kinds[i]);
                var centre = near + size / 2;
                placed.Add((kinds[i], centre, xs[i], size, centre + size / 2));
                near = centre + size / 2 + random.Range(60, 90);
            }
            return placed;
        }

        private int TargetSize(int points)
        {
            var (low, high, floor) = points switch
            {
                10 => (1050, 1150, 950),
                20 => (520, 600, 480),
                _ => (340, 370, 310),
            };
            var size = random.Range(low / 10, high / 10) * 10;
            // Shrinks by thousandths but not below the floor: at level 60 a size of 1100 loses
            // 154, and the 946 left is raised to 950.
            return Math.Max(floor, size - size * difficulty.TargetShrinkPerMille / 1000);
        }

        private string Describe()
        {
            var names = obstacles.Select(o => o.Kind switch
            {
                Piece.Arch => "an arch",
                Piece.Gate => "a swinging gate",
                Piece.DriftingRock => "a drifting rock",
                Piece.RisingRock => "a rising rock",
                _ => "a rock",
            });
            return string.Join(", ", names);
        }

        private static void WriteSea(TemplateWriter writer, int end, string water)
        {
            var length = end + 30000;
            // Puts the sea from -15000 to end + 15000. An end of 30000 gives a length of 60000
            // centred on 15000.
            var centre = length / 2 - 15000;
            writer.Comment("The sea, and the \"Water\" volume under it (y -3 to 0.3), past both ends of the level.");
            writer.Raw($"{{\"name\": \"Sea\", \"position\": {new Cm3(0, 0, centre)}, \"scale\": {new Cm3(60000, 100, length)}, \"components\": [{{\"type\": \"MeshRenderer\", \"mesh\": \"primitives/plane\", \"material\": \"materials/game/{water}\"}}]}}");
            writer.Raw($"{{\"name\": \"Sea Volume\", \"tag\": \"Water\", \"position\": {new Cm3(0, -135, centre)}, \"components\": [{{\"type\": \"BoxCollider\", \"isTrigger\": true, \"size\": {new Cm3(60000, 330, length)}}}]}}");
        }

        private void WriteIslands(TemplateWriter writer)
        {
            writer.Comment("Pick-up: islands on the line, passengers on their tops, within a metre of x = 0.");
            var passenger = 0;
            for (var i = 0; i < islands.Count; i++)
            {
                var (centre, height, count, x) = islands[i];
                // Leaves 225 of ground beyond the first and the last passenger, whatever the
                // count.
                var length = PassengerSpacing * count + 150;
                var piece = count <= 2 ? "island-small" : "island-large";
                var width = count <= 2 ? 450 : 600;
                writer.Place($"templates/world/{piece}", $"Island {i + 1}", new Cm3(x, 0, centre), scale: new Cm3(width, height, length));
                var first = centre - PassengerSpacing * (count - 1) / 2;
                for (var k = 0; k < count; k++)
                {
                    passenger++;
                    writer.Place("templates/passenger", $"Passenger {passenger}", new Cm3(PassengerX[k], height, first + k * PassengerSpacing), [0, PassengerTurn[k], 0],
                        components: passenger == bonusPassenger ? "{\"type\": \"BonusPassenger\", \"multiplier\": 3, \"look\": \"materials/game/passenger-gold\", \"glow\": \"template:templates/effects/bonus-glow\"}" : null);
                }
            }
        }

        private void WriteObstacles(TemplateWriter writer)
        {
            writer.Comment("Obstacles (\"Environment\"): pass under the arches, climb over the rocks and the gates.");
            foreach (var (z, name, kind, height, components) in obstacles.OrderBy(o => o.Z))
            {
                switch (kind)
                {
                    case Piece.Arch:
                        // From level 7 some arches sink and rise again on a beat; never the first, which idle play must hit.
                        var sinks = z != FirstArch && difficulty.Level >= 7 && random.Chance(400);
                        // The target is an offset from where the arch stands, as it is for the
                        // moving rocks, so -3 sinks it three metres.
                        writer.Place("templates/world/rock-arch", name, new Cm3(0, 0, z),
                            components: sinks ? "{\"type\": \"PropMover\", \"moveProps\": {\"ease\": \"InOutSine\", \"duration\": 1.6, \"target\": [0, -3, 0]}, \"pause\": 1.2}" : null);
                        break;
                    case Piece.Gate:
                        writer.Place("templates/world/swing-gate", name, new Cm3(0, 0, z), components: components);
                        break;
                    case Piece.DriftingRock:
                        // Starts 14 m to one side and travels 28, so it crosses the flight line
                        // halfway and ends as far out on the other side.
                        writer.Place("templates/world/rock-pillar", name, new Cm3(-1400, 0, z), scale: new Cm3(400, height, 400), components: components);
                        break;
                    case Piece.RisingRock:
                        writer.Place("templates/world/rock-pillar", name, new Cm3(0, -(height - 200), z), scale: new Cm3(450, height, 450), components: components);
                        break;
                    default:
                        // The width is drawn once and used for both x and z, keeping the rock as
                        // deep as it is wide before its turn.
                        var width = random.Range(40, 50) * 10;
                        writer.Place("templates/world/rock-pillar", name, new Cm3(random.Range(-4, 4) * 10, 0, z), [0, random.Range(0, 8) * 10, 0], new Cm3(width, height, width));
                        // From level 9 a bonus ring now and then, where the climb over the rock takes the aircraft.
                        if (difficulty.Level >= 9 && random.Chance(350)) writer.Place("templates/world/bonus-ring", null, new Cm3(0, height + 550, z));
                        break;
                }
            }
        }

        private void WriteScenery(TemplateWriter writer, int end)
        {
            writer.Comment("Scenery off the line (wing tips reach x = 4): palms, bushes, far islets and rocks.");
            foreach (var (centre, height, _, x) in islands)
            {
                var side = x > 0 ? 1 : -1;
                writer.Place("templates/world/palm", null, new Cm3(side * 615, height, centre + random.Range(-10, 10) * 10), [0, random.Range(0, 35) * 10, 0], new Cm3(75, 75, 75));
                writer.Place("templates/world/bush", null, new Cm3(-side * 260, height, centre + random.Range(-10, 10) * 10), [0, random.Range(0, 35) * 10, 0]);
            }
            var islets = random.Range(2, 4);
            for (var i = 0; i < islets; i++)
            {
                var side = random.Chance(500) ? 1 : -1;
                // The upper bound is the level's end in metres, so it must stay above 80 here and
                // 120 for the rocks; the first arch and the pieces after it see to that. Even the
                // widest islet at the nearest distance keeps its edge 1450 from the line.
                var at = new Cm3(side * random.Range(20, 30) * 100, 0, random.Range(80, end / 100) * 100);
                var size = random.Range(9, 11) * 100;
                writer.Place("templates/world/island-large", "Islet", at, scale: new Cm3(size, 170, size));
                writer.Place("templates/world/palm", null, at with { X = at.X + side * 100, Y = 140 }, [0, random.Range(0, 35) * 10, 0], new Cm3(110, 110, 110));
            }
            var rocks = random.Range(1, 3);
            for (var i = 0; i < rocks; i++)
            {
                var side = random.Chance(500) ? 1 : -1;
                var at = new Cm3(side * random.Range(20, 34) * 100, 0, random.Range(120, end / 100) * 100);
                writer.Place("templates/world/rock-pillar", "Far Rock", at, [0, random.Range(0, 8) * 10, 0], new Cm3(random.Range(4, 6) * 100, random.Range(14, 20) * 100, random.Range(4, 7) * 100));
            }
        }
    }
}
