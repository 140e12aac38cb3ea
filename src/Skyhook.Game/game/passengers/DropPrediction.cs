using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Physics;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Game.Passengers;

/// <summary>
/// Where the passengers aboard would come down if they were let go now, and on what: each
/// one's place in the <see cref="DropFormation"/>, the packed fall, the canopy's drag and the
/// level's wind, stepped like the physics steps them, and every target's size and place when
/// they reach it. The aircraft updates it once a frame while it is worth showing (passengers aboard, the
/// drop not made, the drop zone not yet behind); the aim marker and "Release to Drop" read it,
/// and so does the pilot, which asks it about releases further along its line.
/// </summary>
/// <remarks>
/// The fall is the same for every passenger of a drop (they leave from one height and the wind
/// is the same everywhere), so one point is stepped down per height, and kept while the height
/// holds, as it does over the drop zone. Nothing is allocated per frame; the level's targets,
/// wind and drop zone are gathered once a level.
/// </remarks>
public sealed class DropPrediction
{
    /// <summary>
    /// How far the canopies drift while they come down, how long that takes, and how much of it
    /// is spent under the open canopy (the time the wind has them), for one height.
    /// </summary>
    public readonly record struct Fall(float Seconds, Vector2 Drift, float CanopySeconds);

    /// <summary>What a release would do: how many come down on a target and the points they would score.</summary>
    public readonly record struct Outcome(int OnTarget, int Points);

    private readonly record struct Target(ScorePoint Point, Collider Collider, ShrinkingTarget? Shrinking, PropMover? Mover);

    private const float Step = 1f / GameClock.FrameRate;
    /// <summary>A fall is stepped for at most this long: a release from the height ceiling takes about two minutes.</summary>
    private const int MaxFallSteps = 60 * 180;

    private readonly List<Target> targets = new();
    private SceneObject? level;
    private Wind? wind;
    private float dropZoneEnd = float.PositiveInfinity;
    private float releaseStart = float.PositiveInfinity;
    private float releaseEnd = float.PositiveInfinity;
    private float landingHeight;
    private float fallHeight = float.NaN;
    private Fall fall;

    private Vector3[] landings = new Vector3[16];
    private ScorePoint?[] hits = new ScorePoint?[16];

    /// <summary>True while the marker is worth showing: passengers aboard, not dropped, the drop zone not yet behind.</summary>
    public bool Shown { get; private set; }

    /// <summary>The passengers the prediction is for (those aboard); 0 when not shown.</summary>
    public int Count { get; private set; }

    /// <summary>Of <see cref="Count"/>, how many would come down on a target.</summary>
    public int OnTarget { get; private set; }

    /// <summary>The points the predicted landings would score.</summary>
    public int Points { get; private set; }

    /// <summary>True while a release now would land at least one passenger on a target: when "Release to Drop" shows.</summary>
    public bool LandsOnTarget => Shown && OnTarget > 0;

    /// <summary>The fall of the latest prediction: its seconds in the air and the wind's drift.</summary>
    public Fall LastFall => fall;

    /// <summary>Where passenger <paramref name="index"/> (in the order taken) would come down, on the height of the targets.</summary>
    public Vector3 Landing(int index) => landings[index];

    /// <summary>The target passenger <paramref name="index"/> would come down on; null for the sea, a runway or an island.</summary>
    public ScorePoint? Hit(int index) => hits[index];

    /// <summary>True when passenger <paramref name="index"/> would come down on a target.</summary>
    public bool OnTargetAt(int index) => hits[index] is not null;

    /// <summary>The middle of the predicted landings.</summary>
    public Vector3 Middle
    {
        get
        {
            if (Count == 0) return Vector3.Zero;
            var sum = Vector3.Zero;
            for (var i = 0; i < Count; i++) sum += landings[i];
            return sum / Count;
        }
    }

    /// <summary>Hides the prediction (the flight is over or the passengers are gone).</summary>
    public void Hide()
    {
        Shown = false;
        Count = 0;
        OnTarget = 0;
        Points = 0;
    }

    /// <summary>Predicts the release the aircraft would make now; called once a frame, after the flight step.</summary>
    public void Update(AircraftController aircraft)
    {
        Learn();
        var body = aircraft.aircraftTransform;
        // The level's phase says "in flight" as cheaply as the flight step's routine could.
        if (aircraft.DroppedAll || aircraft.currentHumanCount <= 0 || aircraft.humans.Count == 0 || aircraft.Level.Phase != LevelPhase.Flying
            || aircraft.actionState == ActionState.Land || !body.IsAlive() || body.Position.Z > dropZoneEnd)
        {
            Hide();
            return;
        }
        var humans = aircraft.humans;
        if (landings.Length < humans.Count)
        {
            landings = new Vector3[humans.Count];
            hits = new ScorePoint?[humans.Count];
        }
        PlanTravel(aircraft, 0f);
        var outcome = Predict(aircraft, 0f, 0f, store: true);
        Shown = true;
        Count = humans.Count;
        OnTarget = outcome.OnTarget;
        Points = outcome.Points;
    }

    /// <summary>
    /// What a release would do after the aircraft has flown <paramref name="ahead"/> metres more
    /// along its line at its present height, its speed changing as it will (negative: as if it
    /// were that far back). A landing counts on a target only if it is <paramref name="margin"/>
    /// metres inside its rim, for a pilot that wants room for the bodies' own spread.
    /// </summary>
    public Outcome Forecast(AircraftController aircraft, float ahead, float margin = 0f)
    {
        Learn();
        if (aircraft.humans.Count == 0 || aircraft.DroppedAll || !aircraft.aircraftTransform.IsAlive()) return default;
        PlanTravel(aircraft, ahead);
        return Predict(aircraft, ahead, margin, store: false);
    }

    /// <summary>The far end of the level's drop zone along the line; infinity when the level has none.</summary>
    public float DropZoneEnd
    {
        get
        {
            Learn();
            return dropZoneEnd;
        }
    }

    /// <summary>The longest a row waits in its seat before it jumps, in frames: slower than this the aircraft has all but stopped.</summary>
    private const int MaxJumpFrames = 600;

    // travel[m]: metres flown along z in the m frames from now, as the flight step will fly them.
    private float[] travel = new float[128];
    private int travelFrames;
    private int travelFrame = -1;
    private float travelStartZ = float.NaN;
    private float travelAhead = float.NegativeInfinity;

    /// <summary>
    /// Steps the aircraft's speed and place ahead frame by frame, as the flight step and the
    /// release point will change them, far enough for a release <paramref name="ahead"/> metres
    /// on and the last row's wait in its seat. Kept for the rest of the frame.
    /// </summary>
    private void PlanTravel(AircraftController aircraft, float ahead)
    {
        var body = aircraft.aircraftTransform;
        var frame = Time.FrameCount;
        var z0 = body.Position.Z;
        var (back, front) = Hull(aircraft);
        // Short of the release point, whether it slows the aircraft depends on how far it is
        // flown with passengers aboard, so that plan is made afresh for every release weighed.
        var reusable = z0 + front > releaseStart;
        if (reusable && frame == travelFrame && z0 == travelStartZ && ahead <= travelAhead) return;
        travelFrame = reusable ? frame : -1;
        travelStartZ = z0;
        var k = 0f.SmoothStepLerpTime(aircraft.moveLerpSpeed);
        var speed = aircraft.currentMovementSpeed;
        var target = aircraft.targetMovementSpeed;
        var forward = MathF.Max(0f, body.Forward.Z);
        var z = z0;
        var inside = InReleasePoint(z, back, front);
        var longest = LongestRow(aircraft);
        travel[0] = 0f;
        var m = 0;
        // Until the release frame, and then as many frames as the last row waits at the slowest
        // speed met (its wait is counted at the release's speed, the flight after it may be faster).
        var releaseAt = -1;
        var slowest = float.MaxValue;
        while (m < MaxJumpFrames * 4)
        {
            if (releaseAt < 0 && travel[m] >= ahead) releaseAt = m;
            if (releaseAt >= 0 && m >= 2 && m >= releaseAt + 2 + MathF.Min(MaxJumpFrames, longest / MathF.Max(1e-4f, slowest))) break;
            if (m + 1 >= travel.Length) Array.Resize(ref travel, travel.Length * 2);
            // The physics sees the hull where the last frame left it, before this frame's step.
            var now = InReleasePoint(z, back, front);
            if (now && !inside && travel[m] < ahead) target = aircraft.releaseMovementSpeed;
            else if (!now && inside) target = aircraft.normalMovementSpeed;
            inside = now;
            speed = Mathf.Lerp(speed, target, k);
            slowest = MathF.Min(slowest, speed * forward);
            z += speed * forward;
            travel[m + 1] = z - z0;
            m++;
        }
        travelFrames = m;
        travelAhead = ahead;
    }

    private static float LongestRow(AircraftController aircraft) => DropFormation.Offset(aircraft.humans.Count - 1, aircraft.humans.Count).Z;

    private (float Back, float Front) Hull(AircraftController aircraft)
    {
        var p = aircraft.aircraftTransform.Position.Z;
        if (aircraft.GetComponent<Collider>() is { } hull && hull.Bounds is var (min, max) && max.Z > min.Z) return (p - min.Z, max.Z - p);
        return (0f, 0f);
    }

    private bool InReleasePoint(float z, float back, float front) => z + front > releaseStart && z - back < releaseEnd;

    /// <summary>The frame (1-based) a release <paramref name="ahead"/> metres on happens in: the first after the aircraft has flown that far.</summary>
    private int ReleaseFrame(float ahead)
    {
        if (ahead <= 0f) return 1;
        var r = 1;
        while (r < travelFrames && travel[r - 1] < ahead) r++;
        return r;
    }

    private Outcome Predict(AircraftController aircraft, float ahead, float margin, bool store)
    {
        var humans = aircraft.humans;
        var taken = humans.Count;
        var r = ReleaseFrame(ahead);
        // Behind the aircraft the flight is taken as it is now; ahead, as it will be.
        var basis = ahead <= 0f ? ahead : travel[r - 1];
        var step = MathF.Max(1e-4f, travel[Math.Min(r, travelFrames)] - travel[r - 1]);
        var startY = humans[0].Transform.Position.Y;
        var f = FallFrom(startY - landingHeight);
        if (store) fall = f;
        PlaceTargets();
        var onTarget = 0;
        var points = 0;
        for (var i = 0; i < taken; i++)
        {
            var human = humans[i];
            var place = DropFormation.Offset(i, taken);
            var at = human.IsAlive() ? human.Transform.Position : aircraft.aircraftTransform.Position;
            // The first row jumps at once; each later one waits in its seat for the whole frames
            // in which the aircraft flies its row's distance, and jumps from where its seat is then.
            var wait = place.Z > 0f ? Math.Min(MaxJumpFrames, (int)MathF.Ceiling(place.Z / step - 1e-3f)) : -1;
            var carried = wait < 0 ? 0f : travel[Math.Min(r + wait, travelFrames)] - travel[r - 1];
            var land = new Vector3(place.X + f.Drift.X, landingHeight, at.Z + basis + carried + f.Drift.Y);
            var seconds = (r - 1 + Math.Max(0, wait)) / (float)GameClock.FrameRate + f.Seconds;
            var hit = TargetAt(land, seconds, margin);
            if (store)
            {
                landings[i] = land;
                hits[i] = hit;
            }
            if (hit is null) continue;
            onTarget++;
            points += hit.point * (human.IsAlive() ? human.PointsMultiplier : 1);
        }
        return new Outcome(onTarget, points);
    }

    /// <summary>A target as it is at the start of a prediction: read once, not once per passenger.</summary>
    private struct Placed
    {
        public bool Live;
        public Vector3 Centre;
        public float Radius;
        public float Top;
        /// <summary>The farthest from <see cref="Centre"/> a landing can be and still be on it, at any size and place it takes.</summary>
        public float Reach;
        public float WidthNow;
        public Vector3 MoverNow;
    }

    private Placed[] placed = [];

    private void PlaceTargets()
    {
        if (placed.Length != targets.Count) placed = new Placed[targets.Count];
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            ref var p = ref placed[i];
            p.Live = target.Collider.IsAlive() && target.Collider.Enabled;
            if (!p.Live) continue;
            var (min, max) = target.Collider.Bounds;
            p.Centre = (min + max) * 0.5f;
            p.Radius = MathF.Min(max.X - min.X, max.Z - min.Z) * 0.5f;
            p.Top = max.Y;
            p.Reach = p.Radius;
            p.WidthNow = 1f;
            if (target.Shrinking is { } shrinking && shrinking.IsAlive())
            {
                p.WidthNow = shrinking.WidthAt(shrinking.Age);
                // At most its full size, whatever size it has now.
                if (p.WidthNow > 1e-3f) p.Reach = p.Radius / p.WidthNow;
            }
            if (target.Mover is { } mover && mover.IsAlive())
            {
                p.MoverNow = mover.Transform.LocalPosition;
                p.Reach += (mover.Home - p.MoverNow).Length() + mover.moveProps.target.Length();
            }
        }
    }

    /// <summary>The target under <paramref name="land"/> when the passenger gets there, <paramref name="seconds"/> from now.</summary>
    private ScorePoint? TargetAt(Vector3 land, float seconds, float margin)
    {
        ScorePoint? best = null;
        var bestTop = float.NegativeInfinity;
        for (var i = 0; i < placed.Length; i++)
        {
            ref var p = ref placed[i];
            if (!p.Live || p.Top <= bestTop) continue;
            // Most targets are far from most landings: those are passed over before any beat is read.
            if (MathF.Abs(land.Z - p.Centre.Z) > p.Reach || MathF.Abs(land.X - p.Centre.X) > p.Reach) continue;
            var target = targets[i];
            var radius = p.Radius;
            if (target.Shrinking is { } shrinking && shrinking.IsAlive() && p.WidthNow > 1e-3f)
            {
                // Its size changes on a beat: judged at the size it will have when they reach it.
                radius *= shrinking.WidthAt(shrinking.Age + seconds) / p.WidthNow;
            }
            radius -= margin;
            if (radius <= 0f) continue;
            var centre = p.Centre;
            if (target.Mover is { } mover && mover.IsAlive())
            {
                // It swings on a beat: judged where it will be when they reach it.
                var move = mover.LocalPositionIn(seconds) - p.MoverNow;
                centre += mover.Transform.Parent is { } parent ? Vector3.TransformNormal(move, parent.LocalToWorld) : move;
            }
            var dx = land.X - centre.X;
            var dz = land.Z - centre.Z;
            if (dx * dx + dz * dz > radius * radius) continue;
            best = target.Point;
            bestTop = p.Top;
        }
        return best;
    }

    /// <summary>
    /// The fall from <paramref name="height"/> metres above the targets, stepped as the game steps
    /// it: packed and straight down until the canopy opens, then braked by its drag and carried
    /// by the wind (which the canopy takes up by its grip while the drag holds it back).
    /// </summary>
    public Fall FallFrom(float height)
    {
        if (height == fallHeight) return fall;
        fallHeight = height;
        fall = Simulate(height, wind);
        return fall;
    }

    /// <summary>The fall from <paramref name="height"/> metres in <paramref name="wind"/> (none: still air).</summary>
    public static Fall Simulate(float height, Wind? wind)
    {
        var air = wind is not null && wind.IsAlive() ? wind.Flat : Vector3.Zero;
        var grip = wind is not null && wind.IsAlive() ? 1f - MathF.Exp(-MathF.Max(0f, wind.grip) * Step) : 0f;
        var v = Vector3.Zero;
        var p = Vector3.Zero;
        var t = 0f;
        var open = false;
        var opened = 0f;
        var brake = 1f / (1f + Human.CanopyDrag * Step);
        var steps = 0;
        while (p.Y > -height && steps++ < MaxFallSteps)
        {
            v.Y -= ParticleEffect.Gravity * Step;
            if (open) v *= brake;
            p += v * Step;
            if (open) v += new Vector3(air.X - v.X, 0f, air.Z - v.Z) * grip;
            t += Step;
            if (!open && (-p.Y >= Human.CanopyDrop || t >= Human.MaxFreeFallSeconds)) (open, opened) = (true, t);
        }
        return new Fall(t, new Vector2(p.X, p.Z), open ? t - opened : 0f);
    }

    /// <summary>Gathers the level's targets, wind, drop zone and the height the passengers land at, once a level.</summary>
    private void Learn()
    {
        var levels = LevelManager.Find();
        var current = levels is null || !levels.currentLevel ? null : levels.currentLevel.levelCache;
        if (ReferenceEquals(current, level) && (current is null || current.IsAlive())) return;
        level = current;
        targets.Clear();
        wind = null;
        dropZoneEnd = float.PositiveInfinity;
        releaseStart = releaseEnd = float.PositiveInfinity;
        landingHeight = 0f;
        fallHeight = float.NaN;
        travelFrame = -1;
        if (current is null || !current.IsAlive()) return;
        wind = current.GetComponentInChildren<Wind>();
        var top = float.NegativeInfinity;
        foreach (var collider in current.GetComponentsInChildren<Collider>())
        {
            if (collider.CompareTag(SceneTags.DropZone) && collider.isTrigger)
                dropZoneEnd = collider.Bounds.Max.Z;
            if (collider.CompareTag(SceneTags.ReleasePoint) && collider.isTrigger)
                (releaseStart, releaseEnd) = (collider.Bounds.Min.Z, collider.Bounds.Max.Z);
            if (!collider.CompareTag(SceneTags.ScorePoint) || collider.GetComponent<ScorePoint>() is not { } point) continue;
            targets.Add(new Target(point, collider, collider.GetComponent<ShrinkingTarget>(), collider.SceneObject.GetComponentInParent<PropMover>()));
            top = MathF.Max(top, collider.Bounds.Max.Y);
        }
        landingHeight = targets.Count > 0 ? top : 0f;
    }
}
