using System.Numerics;

namespace Skyhook.Game.Game.Aircraft;

/// <summary>What the aircraft is about to fly into.</summary>
public enum CrashThreat
{
    None = 0,

    /// <summary>The sea: too low over it, or nosed down into it.</summary>
    Water = 1,

    /// <summary>An island's ground.</summary>
    Island = 2,
}

/// <summary>
/// Looks a little way ahead along the flight and says whether the aircraft is about to crash
/// unless the player pulls up now. It does not ask "will the nose, held where it is, meet the
/// water" (every swoop to a passenger would cry wolf, since the player means to pull out of it):
/// it asks whether a player who starts pulling up only after a reaction time, at the gentlest
/// full pull the controls give (the pitch keys', easing in), would still come down within a
/// clearance of the water or of an island's ground. When the answer turns yes there is just
/// that reaction time left to act in, so a player who pulls up within it clears.
/// </summary>
/// <remarks>
/// The flight is stepped as the flight step moves it (per frame, the speed easing to its target,
/// the nose turning toward the pitch asked for by a fixed share each frame, then a move along
/// the nose), so a look-ahead costs a few hundred multiplications and allocates nothing; the
/// level's islands are read once when it starts (<see cref="SetGround"/>).
/// </remarks>
public sealed class CrashForecast
{
    /// <summary>How long a player takes to see the warning and start pulling up.</summary>
    public const float ReactionSeconds = 0.4f;

    /// <summary>How far clear of a crash the player who reacts in time still comes out.</summary>
    public const float Clearance = 0.25f;

    /// <summary>The full pull the forecast counts on, in touch-surface units a frame: what holding a pitch key drags.</summary>
    public const float PullUnitsPerFrame = 12f;

    /// <summary>
    /// The share of the full pull in its first frame, growing to all of it over <see cref="PullRampFrames"/>,
    /// as a pitch key eases in from rest; a pull reversing a push starts at the push's own share.
    /// </summary>
    public const float PullFirstShare = 0.2f;

    public const int PullRampFrames = 30;

    /// <summary>Frames looked ahead: long enough for the slowest pull out of the steepest dive to level off.</summary>
    public const int LookAheadFrames = 180;

    private const int FrameRate = 60;
    private static readonly int ReactionFrames = (int)MathF.Round(ReactionSeconds * FrameRate);

    private Ground[] islands = new Ground[8];
    private int islandCount;
    private float waterTop = float.NegativeInfinity;
    private float highestGround = float.NegativeInfinity;

    /// <summary>The aircraft's collision box in its own frame: where it meets the water.</summary>
    public Vector3 BoxCentre { get; set; } = new(0f, 0f, 0.4f);
    public Vector3 BoxHalfSize { get; set; } = new(4f, 0.8f, 3.2f);

    /// <summary>The ground an island stands on: its footprint and the height of its top.</summary>
    public readonly record struct Ground(float MinX, float MaxX, float MinZ, float MaxZ, float Top);

    /// <summary>The level's sea top and islands, read when it is placed. Runways are left out: flying down onto one is a landing.</summary>
    public void SetGround(float seaTop, IEnumerable<Ground> level)
    {
        waterTop = seaTop;
        islandCount = 0;
        highestGround = seaTop;
        foreach (var ground in level)
        {
            if (islandCount == islands.Length) Array.Resize(ref islands, islands.Length * 2);
            islands[islandCount++] = ground;
            highestGround = MathF.Max(highestGround, ground.Top);
        }
    }

    /// <summary>
    /// The threat ahead of an aircraft flying now as <paramref name="now"/> describes, with the
    /// frames until a player who did not pull up in time would meet it (0 with no threat).
    /// </summary>
    public (CrashThreat Threat, int Frames) Predict(in FlightNow now)
    {
        var position = now.Position;
        var pitch = now.Pitch;
        var asked = now.AskedPitch;
        var speed = now.Speed;
        // A player already pulling up needs no time to react and goes on at least as hard as now.
        // One pushing the nose down goes on pushing until reacting (a held Down key does, and a
        // diving player is slow to let go of it), though never harder than a held key pushes: a
        // quick drag is mostly short, and carrying it on would cry wolf at every swoop. The pull
        // then starts at the rate the push had reached, as a reversed pitch key does, and eases
        // on from there to the full pull.
        var pulling = now.AskedChange < 0f;
        var pullFrom = pulling ? 0 : ReactionFrames;
        var pullPerFrame = PullUnitsPerFrame * now.PitchPerUnit;
        var push = Math.Clamp(now.AskedChange, 0f, pullPerFrame);
        var firstShare = pullPerFrame > 0f ? Math.Clamp(push / pullPerFrame, PullFirstShare, 1f) : PullFirstShare;
        var clearOfAll = MathF.Max(highestGround, now.LowestHeight) + Clearance + BoxHalfSize.Y + BoxHalfSize.Z + MathF.Abs(BoxCentre.Z);
        for (var frame = 1; frame <= LookAheadFrames; frame++)
        {
            speed += now.SpeedFactor * (now.TargetSpeed - speed);
            if (frame > pullFrom)
            {
                var held = frame - pullFrom - 1;
                var share = pulling ? 1f : MathF.Min(1f, firstShare + (1f - PullFirstShare) * held / PullRampFrames);
                asked = MathF.Max(now.PitchLimits.X, asked - MathF.Max(share * pullPerFrame, -now.AskedChange));
            }
            else
            {
                asked = MathF.Min(now.PitchLimits.Y, asked + push);
            }
            pitch += now.TurnFactor * (asked - pitch);
            var radians = pitch * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(radians);
            position += speed * new Vector3(0f, -sin, cos);

            var threat = Meets(position, sin, cos, asked, now);
            if (threat != CrashThreat.None) return (threat, frame);
            // Climbing above everything there is to hit: nothing further ahead can be met.
            if (pitch <= 0f && position.Y > clearOfAll) break;
        }
        return (CrashThreat.None, 0);
    }

    private CrashThreat Meets(Vector3 at, float sin, float cos, float askedPitch, in FlightNow now)
    {
        // The box's lowest corner: its bottom, and its front end when nosed down, its back when nosed up.
        var bottom = BoxCentre.Y - BoxHalfSize.Y;
        var end = sin > 0f ? BoxCentre.Z + BoxHalfSize.Z : BoxCentre.Z - BoxHalfSize.Z;
        var lowest = at.Y + bottom * cos - end * sin;

        // Half into an island's ground is into the island, though only the sea under it stops the flight.
        var overIsland = IslandUnder(at, out var top);
        if (overIsland && at.Y < top + Clearance) return CrashThreat.Island;
        var tooLow = at.Y < now.LowestHeight + Clearance;
        // The water crashes the aircraft when touched at a pitch outside the crash limits.
        var badPitch = askedPitch < now.CrashLimits.X || askedPitch > now.CrashLimits.Y;
        var intoWater = badPitch && lowest < waterTop + Clearance;
        if (!tooLow && !intoWater) return CrashThreat.None;
        return overIsland ? CrashThreat.Island : CrashThreat.Water;
    }

    private bool IslandUnder(Vector3 at, out float top)
    {
        for (var i = 0; i < islandCount; i++)
        {
            ref readonly var g = ref islands[i];
            if (at.X >= g.MinX && at.X <= g.MaxX && at.Z >= g.MinZ && at.Z <= g.MaxZ)
            {
                top = g.Top;
                return true;
            }
        }
        top = 0f;
        return false;
    }
}

/// <summary>
/// The aircraft's flight as the forecast needs it. Pitches in degrees, positive nose down;
/// speeds in metres a frame.
/// </summary>
/// <param name="Pitch">Where the nose points now.</param>
/// <param name="AskedPitch">The pitch the player's drag asks for, which the nose turns toward.</param>
/// <param name="TurnFactor">The share of the way to the asked pitch the nose turns each frame.</param>
/// <param name="SpeedFactor">The share of the way to its target the speed moves each frame.</param>
/// <param name="PitchPerUnit">Degrees of pitch a unit of drag asks for.</param>
/// <param name="PitchLimits">The most nose up and nose down that can be asked for.</param>
/// <param name="CrashLimits">The pitches at which touching the water is still no crash.</param>
/// <param name="LowestHeight">The height under which the aircraft crashes whatever its pitch.</param>
/// <param name="AskedChange">How far the asked pitch moved in the last frame: below 0 the player is pulling up, above 0 pushing down.</param>
public readonly record struct FlightNow(
    Vector3 Position, float Pitch, float AskedPitch, float Speed, float TargetSpeed,
    float TurnFactor, float SpeedFactor, float PitchPerUnit,
    Vector2 PitchLimits, Vector2 CrashLimits, float LowestHeight, float AskedChange);
