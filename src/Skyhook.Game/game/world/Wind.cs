using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Game.World;

/// <summary>
/// A steady wind over the level: every passenger hanging under an open canopy is carried
/// towards <see cref="velocity"/> (a packed jumper and a body on the ground are not), so a drop
/// comes down downwind of where it was let go. Streaks drifting past the aircraft show which way
/// it blows and how hard.
/// </summary>
public class Wind : Component
{
    /// <summary>The air's speed across the ground, metres per second (its height part is ignored).</summary>
    public Vector3 velocity;
    /// <summary>How fast a canopy takes up the wind's speed, per second.</summary>
    public float grip = 1.5f;
    /// <summary>A thin streak to copy around the aircraft; none: the wind blows unseen.</summary>
    public MeshRenderer streak = null!;
    public int streakCount = 18;

    /// <summary>The box around the aircraft the streaks drift through, metres either side.</summary>
    private static readonly Vector3 StreakRoom = new(14f, 6f, 30f);

    private readonly List<Transform> streaks = new();
    private readonly List<Vector3> streakOffsets = new();

    /// <summary>The wind's speed across the ground, with no height part.</summary>
    public Vector3 Flat => new(velocity.X, 0f, velocity.Z);

    /// <summary>
    /// How far a canopy opened at rest drifts in <paramref name="seconds"/>: it gains the wind's
    /// speed exponentially, x(t) = w (t − (1 − e^(−g t)) / g).
    /// </summary>
    public Vector3 DriftOver(float seconds)
    {
        if (!(seconds > 0f)) return Vector3.Zero;
        if (!(grip > 0f)) return Vector3.Zero;
        return Flat * (seconds - (1f - MathF.Exp(-grip * seconds)) / grip);
    }

    /// <summary>
    /// A passenger's canopy has opened: from now on the wind carries it. The passengers say so
    /// themselves, so the wind never searches the scene for them; each body is pushed on its own,
    /// so the order they are kept in changes nothing.
    /// </summary>
    public static void CanopyOpened(Human human) => Current?.sails.Add(human);

    // Kept by the level's own wind, so they go with the level.
    [NonSerialized] private readonly List<Human> sails = new();

    /// <summary>The wind of the level being played, or none.</summary>
    public static Wind? Current => SceneObject.FindObjectOfType<Wind>();

    protected override void Start()
    {
        if (!streak.IsAlive() || Flat.LengthSquared() < 1e-6f) return;
        var heading = Rotation.LookRotation(Vector3.Normalize(Flat), Vector3.UnitY);
        for (var i = 0; i < Math.Max(0, streakCount); i++)
        {
            var copy = SceneObject.Instantiate(streak, Transform);
            copy.Transform.Rotation = heading;
            streaks.Add(copy.Transform);
            // Spread through the box by fixed fractions: cosmetic, so it draws on no game randomness.
            streakOffsets.Add(new Vector3(Fraction(i, 0.618034f), Fraction(i, 0.754878f), Fraction(i, 0.569840f)) * 2f - Vector3.One);
        }
    }

    private static float Fraction(int i, float step) => (i * step + 0.37f) % 1f;

    protected override void Update()
    {
        var k = 1f - MathF.Exp(-MathF.Max(0f, grip) * Time.DeltaTime);
        for (var i = sails.Count - 1; i >= 0; i--)
        {
            var human = sails[i];
            // Down on a target, a runway or in the sea, a canopy never opens again.
            if (!human.IsAlive() || !human.UnderCanopy)
            {
                sails.RemoveAt(i);
                continue;
            }
            if (human.rigidbody is not { IsKinematic: false } body) continue;
            var v = body.Velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            body.Velocity = v + (Flat - flat) * k;
        }
        PlaceStreaks();
    }

    /// <summary>Moves the streaks downwind with the air and wraps them round the aircraft, so there are always some in view.</summary>
    private void PlaceStreaks()
    {
        if (streaks.Count == 0) return;
        var centre = AircraftController.Find() is { } aircraft && aircraft.aircraftTransform.IsAlive()
            ? aircraft.aircraftTransform.Position
            : Transform.Position;
        var t = Time.GameTime;
        for (var i = 0; i < streaks.Count; i++)
        {
            var o = streakOffsets[i] * StreakRoom + Flat * t * 1.5f;
            // Wrapped in the box's own frame, so a streak leaving one side comes back on the other.
            var wrapped = new Vector3(Wrap(o.X - centre.X, StreakRoom.X), Wrap(o.Y, StreakRoom.Y), Wrap(o.Z - centre.Z, StreakRoom.Z));
            streaks[i].Position = new Vector3(centre.X + wrapped.X, MathF.Max(1.5f, centre.Y + wrapped.Y), centre.Z + wrapped.Z);
        }
    }

    private static float Wrap(float value, float half)
    {
        var span = 2f * half;
        var r = (value + half) % span;
        if (r < 0f) r += span;
        return r - half;
    }
}
