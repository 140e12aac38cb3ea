using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Play;

/// <summary>
/// Plays the game with the player's own inputs only: it presses the start button, holds the
/// pointer from the take-off to the drop, drags up and down to steer, lets go over a target and
/// presses the next-level button. It reads the scene as a player reads the screen (where the
/// passengers, rocks, gates and targets are) and never touches the game's state itself, so what
/// it does can be recorded and replayed like any other play.
/// Call <see cref="BeforeStep"/> before every frame.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Height above a passenger's feet at which the magnet sweeps it up.</summary>
    public const float PickUpClearance = 3.9f;
    /// <summary>Height the pilot settles at for the drop; the drop zone keeps it level from its entry on.</summary>
    public const float DefaultDropHeight = 8f;
    /// <summary>Clearance kept over what must be climbed: the magnet hangs about 4 m below the aircraft.</summary>
    public const float OverClearance = 5.5f;
    /// <summary>Clearance kept under what must be passed beneath: the aircraft's own half-height and a margin.</summary>
    public const float UnderClearance = 2.3f;
    /// <summary>Obstacles whose underside is at least this high are flown under; lower ones are climbed over.</summary>
    public const float UnderPassHeight = 7f;
    /// <summary>Metres climbed or lost per metre flown at a steady steep pitch, with room for the turn into it.</summary>
    private const float ClimbSlope = 0.28f;
    private const float ClimbMargin = 16f;
    /// <summary>The corridor the wings and the magnet sweep either side of the flight line.</summary>
    private const float CorridorHalfWidth = 4.8f;
    /// <summary>A level that has shown no outcome after this long is given up.</summary>
    public const int MaxLevelFrames = 60 * 90;

    private enum Phase { Watching, Starting, TakingOff, Flying, Dropped, Ended, Done }

    private readonly Runtime runtime;
    private readonly Dictionary<Collider, (Vector3 Min, Vector3 Max)> envelopes = new();
    /// <summary>The level's obstacles, gathered when it begins: its scenery is placed when it is built.</summary>
    private readonly List<Collider> obstacles = new();
    // Refilled on every look ahead, so steering a frame walks the level but builds no lists.
    private readonly List<BonusRing> rings = new();
    private readonly List<Human> humans = new();
    private SceneObject? level;
    private Phase phase = Phase.Done;
    private int phaseFrame;
    private int watchFrames;
    private Vector2 pointer;
    private float aimZ;
    private int aimScans;
    private int promptFrame = -1;
    private int dropZoneFrame = -1;
    private int levelFrame;

    public Autopilot(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// When set, the pilot lets go this many frames after "Release to Drop" appears instead of
    /// choosing its own moment: a player who obeys the prompt.
    /// </summary>
    public int? ReleaseAfterPrompt { get; init; }

    /// <summary>
    /// When set, the pilot lets go this many frames after the aircraft enters the drop zone: a
    /// player who lets go once over the targets' start, however the load is spread.
    /// </summary>
    public int? ReleaseAfterDropZone { get; init; }

    /// <summary>
    /// When set, the pilot lets go the first frame the aim marker shows what this asks for: a
    /// player after one target in particular.
    /// </summary>
    public Func<DropPrediction, bool>? ReleaseWhen { get; init; }

    /// <summary>
    /// The height to fly into the drop zone at, once every seat is filled; a player who comes in
    /// high flies higher than the pilot's own choice.
    /// </summary>
    public float DropHeight { get; init; } = DefaultDropHeight;

    /// <summary>When true the pilot only presses the start button and then leaves the game alone.</summary>
    public bool HandsOff { get; init; }

    /// <summary>The list position (0-based) after whose win the pilot stops; null plays to the end of the list.</summary>
    public int? LastLevel { get; init; }

    /// <summary>
    /// When above 0, every this many levels begun (the 3rd, 6th, … for 3) is flown nose down into
    /// the water on purpose, as a player who misjudges the dive: the soak mixes crashes with wins.
    /// </summary>
    public int CrashEvery { get; init; }

    /// <summary>When true a lost level is retried with the Lose panel's button instead of ending the play.</summary>
    public bool RetryAfterLoss { get; init; }

    /// <summary>How many levels the pilot has begun (a retried level counts again).</summary>
    public int LevelsBegun { get; private set; }

    private bool Crashing => CrashEvery > 0 && LevelsBegun % CrashEvery == 0;

    /// <summary>True once the pilot has nothing more to do: the last level was won, a level was lost or gave no outcome.</summary>
    public bool Done => phase == Phase.Done && level is not null;

    /// <summary>True when the pilot gave up on a level that showed neither panel in time.</summary>
    public bool TimedOut { get; private set; }

    public void BeforeStep()
    {
        var levels = LevelManager.Find();
        var current = levels is null || !levels.currentLevel ? null : levels.currentLevel.levelCache;
        if (current.IsAlive() && !ReferenceEquals(current, level)) BeginLevel(current);
        if (level is null || phase == Phase.Done) return;
        levelFrame++;
        phaseFrame++;
        var aircraft = AircraftController.Find();
        var ui = UIManager.Find();
        if (aircraft is null || ui is null) return;
        Observe();

        if (phase is not Phase.Ended && LevelState.Of(runtime).HasEnded)
        {
            if (aircraft.isMouseDown) Release();
            Enter(Phase.Ended);
            return;
        }
        if (phase != Phase.Ended && levelFrame > MaxLevelFrames)
        {
            TimedOut = true;
            Enter(Phase.Done);
            return;
        }

        switch (phase)
        {
            case Phase.Watching:
                if (phaseFrame >= watchFrames && aircraft.startTakeOffButton.IsAlive() && aircraft.startTakeOffButton.ActiveInHierarchy)
                {
                    Click(aircraft.startTakeOffButton, Phase.Starting);
                }
                break;
            case Phase.Starting:
                runtime.Input.Release(pointer);
                Enter(HandsOff ? Phase.Dropped : Phase.TakingOff);
                break;
            case Phase.TakingOff:
                if (aircraft.actionState == ActionState.PickUp)
                {
                    pointer = new Vector2(runtime.ScreenWidth * 0.5f, runtime.ScreenHeight * 0.5f);
                    runtime.Input.Press(pointer);
                    Enter(Phase.Flying);
                }
                break;
            case Phase.Flying:
                Fly(aircraft);
                break;
            case Phase.Ended:
                if (levels is not null) EndLevel(ui, levels);
                break;
        }
    }

    private void BeginLevel(SceneObject instance)
    {
        level = instance;
        LevelsBegun++;
        envelopes.Clear();
        // Walking the level for them every frame went through every passenger's bones too.
        obstacles.Clear();
        foreach (var collider in instance.GetComponentsInChildren<Collider>(includeInactive: true))
            if (collider.CompareTag(SceneTags.Environment)) obstacles.Add(collider);
        promptFrame = -1;
        dropZoneFrame = -1;
        aimScans = 0;
        aimZ = float.PositiveInfinity;
        levelFrame = 0;
        watchFrames = LongestCycleFrames(instance) + 10;
        Enter(Phase.Watching);
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFrame = 0;
    }

    private void Click(SceneObject button, Phase next)
    {
        pointer = button.GetComponent<Image>() is { } image ? image.ScreenRect.Center : pointer;
        runtime.Input.Press(pointer);
        Enter(next);
    }

    private void Release()
    {
        runtime.Input.Release(pointer);
    }

    private void EndLevel(UIManager ui, LevelManager levels)
    {
        // Wait until the watcher has counted the landings, then move on the way a player would.
        if (phaseFrame == LevelWatcher.SettleFrames + 2)
        {
            var count = levels.dataObject.levels.Count;
            var position = levels.currentLevelIndex % count;
            var last = LastLevel ?? count - 1;
            var won = LevelState.Of(runtime).Outcome == LevelOutcome.Won;
            if (won ? position >= last : !RetryAfterLoss)
            {
                Enter(Phase.Done);
                return;
            }
            if (ui.Panel(won ? PanelType.Win : PanelType.Lose)?.GetComponentsInChildren<Button>().FirstOrDefault() is { } next)
                pointer = next.SceneObject.GetComponent<Image>() is { } image ? image.ScreenRect.Center : pointer;
            runtime.Input.Press(pointer);
        }
        else if (phaseFrame == LevelWatcher.SettleFrames + 3)
        {
            runtime.Input.Release(pointer);
        }
    }

    private void Fly(AircraftController aircraft)
    {
        var body = aircraft.aircraftTransform;
        var p = body.Position;
        if (aircraft.Aim.LandsOnTarget && promptFrame < 0) promptFrame = levelFrame;
        if (aircraft.InDropZone && dropZoneFrame < 0) dropZoneFrame = levelFrame;
        if (Crashing)
        {
            // Dragging down lowers the nose: held, it dives into the water.
            pointer = new Vector2(pointer.X, MathF.Max(1f, pointer.Y - 60f));
            runtime.Input.Move(pointer);
            return;
        }

        var letGo = ReleaseAfterPrompt is { } reaction ? promptFrame >= 0 && levelFrame - promptFrame >= reaction
            : ReleaseAfterDropZone is { } delay ? dropZoneFrame >= 0 && levelFrame - dropZoneFrame >= delay
            : ReleaseWhen is { } wanted ? aircraft.Aim.Shown && wanted(aircraft.Aim)
            : AimReached(aircraft, p);
        if (letGo)
        {
            Release();
            Enter(Phase.Dropped);
            return;
        }
        if (aircraft.InDropZone) return; // level flight is forced there; dragging does nothing

        var height = PlanHeight(aircraft, p);
        var limits = aircraft.pitchLimits;
        // Positive pitch is nose down; aim for a pitch that closes the height gap.
        var pitch = Math.Clamp(-3f * (height - p.Y), limits.X + 1f, limits.Y - 1f);
        var degreesPerPixel = aircraft.pitchSpeed * InputPanel.SurfaceHeight / Math.Max(1, runtime.ScreenHeight);
        var dy = Math.Clamp((aircraft.planeRotation.X - pitch) / degreesPerPixel, -60f, 60f);
        var y = Math.Clamp(pointer.Y + dy, 1f, runtime.ScreenHeight - 1f);
        if (MathF.Abs(y - pointer.Y) >= 0.5f)
        {
            pointer = new Vector2(pointer.X, MathF.Round(y));
            runtime.Input.Move(pointer);
        }
    }

    /// <summary>The height to fly at here: low over the passengers still to collect, over or under what lies ahead.</summary>
    private float PlanHeight(AircraftController aircraft, Vector3 p)
    {
        var height = DropHeight;
        var climbing = false;
        if (aircraft.currentHumanCount < aircraft.capacity && NextPassenger(p.Z) is { } passenger)
            height = passenger.Y + PickUpClearance;

        foreach (var (min, max) in envelopes.Values)
        {
            if (max.Z < p.Z - 3f || min.X > CorridorHalfWidth || max.X < -CorridorHalfWidth) continue;
            var under = min.Y >= UnderPassHeight;
            var need = under ? min.Y - UnderClearance : max.Y + OverClearance;
            var lead = MathF.Abs(need - p.Y) / ClimbSlope + ClimbMargin;
            if (p.Z < min.Z - lead) continue;
            height = under ? MathF.Min(height, need) : MathF.Max(height, need);
            climbing = true;
        }
        if (!climbing && NextRing(p) is { } ring && MathF.Abs(ring.Y - height) <= RingDetour) height = ring.Y;
        return MathF.Max(height, aircraft.waterCrashYPosition + 3f);
    }

    /// <summary>How far off its planned height the pilot goes to fly through a bonus ring.</summary>
    private const float RingDetour = 3f;

    /// <summary>The middle of the nearest ring ahead not yet flown through, once it is close enough to line up with.</summary>
    private Vector3? NextRing(Vector3 p)
    {
        Vector3? best = null;
        rings.Clear();
        level!.GetComponentsInChildren(rings);
        foreach (var ring in rings)
        {
            if (ring.Passed) continue;
            var at = ring.Transform.Position;
            if (at.Z < p.Z - 1f || MathF.Abs(at.X) > 2f) continue;
            if (p.Z < at.Z - (MathF.Abs(at.Y - p.Y) / ClimbSlope + ClimbMargin)) continue;
            if (best is null || at.Z < best.Value.Z) best = at;
        }
        return best;
    }

    private Vector3? NextPassenger(float z)
    {
        Vector3? best = null;
        humans.Clear();
        level!.GetComponentsInChildren(humans);
        foreach (var human in humans)
        {
            if (human.isCaught) continue;
            var at = human.Transform.Position;
            if (at.Z < z - 1f || MathF.Abs(at.X) > 2f) continue;
            if (best is null || at.Z < best.Value.Z) best = at;
        }
        return best;
    }

    /// <summary>Grows each obstacle's envelope by where it is now: moving rocks and gates are treated as filling all the room they sweep.</summary>
    private void Observe()
    {
        foreach (var collider in obstacles)
        {
            if (!collider.IsAlive() || !collider.SceneObject.ActiveInHierarchy || !collider.Enabled) continue;
            var b = collider.Bounds;
            envelopes[collider] = envelopes.TryGetValue(collider, out var e) ? (Vector3.Min(e.Min, b.Min), Vector3.Max(e.Max, b.Max)) : b;
        }
    }

    /// <summary>Metres inside a target's rim a landing must be for the pilot to count it: room for the bodies' own spread.</summary>
    public const float AimMargin = 0.8f;
    /// <summary>How far back and ahead along the line the pilot weighs releases, and in what steps.</summary>
    private const float ScanBehind = 30f;
    private const float ScanStep = 0.25f;

    /// <summary>
    /// True when the moment chosen from the aim's prediction has come. The pilot weighs the
    /// releases along its line once it is over the release point (all the catching done) and
    /// again on entering the drop zone, where the flight is level: the one landing the most
    /// passengers on targets for the most points, in the middle of the stretch of line that does as well, so the bodies' spread
    /// either way still comes down on the same targets. Past the drop zone's end nothing better
    /// can come; it lets go before the aircraft leaves it.
    /// </summary>
    private bool AimReached(AircraftController aircraft, Vector3 p)
    {
        var aim = aircraft.Aim;
        if (!aim.Shown) return aircraft.InDropZone;
        var wanted = aircraft.InDropZone ? 2 : aircraft.actionState == ActionState.Release ? 1 : 0;
        if (aimScans < wanted)
        {
            aimScans = wanted;
            aimZ = p.Z + BestRelease(aircraft, aim, MathF.Max(0f, aim.DropZoneEnd - p.Z - 1f));
        }
        return p.Z >= aimZ || p.Z >= aim.DropZoneEnd - 2f;
    }

    /// <summary>Metres ahead (negative: behind) of the aircraft where a release lands the most on targets for the most points, in the middle of the best stretch.</summary>
    private static float BestRelease(AircraftController aircraft, DropPrediction aim, float ahead)
    {
        if (float.IsInfinity(ahead)) ahead = 100f;
        var best = -1;
        var bestFrom = 0f;
        var bestTo = 0f;
        var runStart = float.NaN;
        var runPoints = -1;
        for (var d = -ScanBehind; d <= ahead + ScanStep * 0.5f; d += ScanStep)
        {
            // The most passengers on a target first (they earn the stars), then the most points.
            var forecast = aim.Forecast(aircraft, d, AimMargin);
            var points = forecast.OnTarget * 10000 + forecast.Points;
            if (points != runPoints)
            {
                runStart = d;
                runPoints = points;
            }
            // A longer stretch of the same best points is the safer one.
            if (points > best || (points == best && d - runStart > bestTo - bestFrom))
            {
                best = points;
                bestFrom = runStart;
                bestTo = d;
            }
        }
        return best <= 0 ? float.PositiveInfinity : (bestFrom + bestTo) * 0.5f;
    }

    private static int LongestCycleFrames(SceneObject instance)
    {
        var seconds = 1f;
        foreach (var mover in instance.GetComponentsInChildren<PropMover>())
            seconds = MathF.Max(seconds, mover.startDelay + 2f * (mover.moveProps.duration + mover.pause));
        foreach (var timer in instance.GetComponentsInChildren<GateTimer>())
            seconds = MathF.Max(seconds, timer.startDelay + timer.closedSeconds + timer.openSeconds + 1f);
        return (int)MathF.Ceiling(seconds * GameClock.FrameRate);
    }
}
