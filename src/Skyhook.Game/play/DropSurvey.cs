using System.Globalization;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Play;

/// <summary>
/// Flies one level the way a player who lets go over the start of the targets does: the pilot
/// fills the seats, comes into the drop zone at a chosen height and lets go a moment after
/// entering it, whatever the aim marker says.
/// It follows every passenger from the moment it leaves its seat to where it comes down, so a
/// level whose drop misses its targets, or whose passengers are still falling when the Win
/// panel shows, can be seen and measured.
/// </summary>
public static class DropSurvey
{
    /// <summary>Frames after entering the drop zone before the player lets go: a quarter of a second.</summary>
    public const int ReactionFrames = 15;

    /// <summary>One passenger's fall: where it left the aircraft, where it came down and on what.</summary>
    public sealed record Fall(Vector3 From, int DropFrame)
    {
        public Vector3 To { get; set; }
        /// <summary>The frame it touched down (a target, a runway or the sea); −1 while still in the air.</summary>
        public int LandFrame { get; set; } = -1;
        public bool Scored { get; set; }
        public bool InSea { get; set; }
        /// <summary>From the nearest target's middle to where it came down, in the sea's plane (x across, z along the line).</summary>
        public Vector2 FromTarget { get; set; }
        public float Seconds => LandFrame < 0 ? float.NaN : (LandFrame - DropFrame) / (float)GameClock.FrameRate;
    }

    public sealed record Result(LevelResult Level, float ReleaseHeight, int WinFrame, List<Fall> Falls)
    {
        public int OnTarget => Falls.Count(f => f.Scored);
        public int AfterWin => Falls.Count(f => f.LandFrame < 0 || (WinFrame >= 0 && f.LandFrame > WinFrame));
        public float LongestFall => Falls.Count == 0 ? 0f : Falls.Max(f => f.LandFrame < 0 ? float.PositiveInfinity : f.Seconds);

        /// <summary>One table row: level, height let go at, caught, on a target, points, longest fall, landed after the Win panel, widest miss.</summary>
        public override string ToString()
        {
            var miss = Falls.Where(f => !f.Scored && f.LandFrame >= 0).Select(f => f.FromTarget.Length()).DefaultIfEmpty(0f).Max();
            var spread = Falls.Select(f => MathF.Abs(f.To.X - f.From.X)).DefaultIfEmpty(0f).Max();
            return string.Create(CultureInfo.InvariantCulture,
                $"level {Level.Level,2}  {ReleaseHeight,5:0.0} m  {(Level.Won ? "won " : "lost")}  {Level.Caught,2}/{Level.Capacity,-2}  on target {OnTarget,2}  {Level.Points,4} pts  fall {LongestFall,4:0.0} s  after Win {AfterWin,2}  side drift {spread,4:0.0} m  widest miss {miss,5:0.0} m");
        }
    }

    /// <summary>Flies the level the host shows now (started at it) and lets go at <paramref name="dropHeight"/>.</summary>
    public static Result Fly(Runtime runtime, float dropHeight, int reactionFrames = ReactionFrames)
    {
        var levels = LevelManager.Instance;
        var last = levels.currentLevelIndex % levels.dataObject.levels.Count;
        var pilot = new Autopilot(runtime) { LastLevel = last, DropHeight = dropHeight, ReleaseAfterDropZone = reactionFrames };
        using var watcher = new LevelWatcher(runtime);
        var falls = new Dictionary<Human, Fall>();
        var releaseHeight = float.NaN;
        var winFrame = -1;
        var maxFrames = Autopilot.MaxLevelFrames + LevelWatcher.SettleFrames + 60;
        for (var frame = 0; frame < maxFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            runtime.Step();
            watcher.AfterStep();
            var aircraft = AircraftController.Find();
            if (aircraft is null) continue;
            if (float.IsNaN(releaseHeight) && aircraft.InDropZone && !aircraft.isMouseDown)
                releaseHeight = aircraft.aircraftTransform.Position.Y;
            if (winFrame < 0 && LevelState.Of(runtime).Outcome == LevelOutcome.Won) winFrame = runtime.Clock.FrameCount;
            Follow(aircraft, falls, runtime.Clock.FrameCount);
        }
        watcher.Finish();
        var level = watcher.Results.LastOrDefault();
        return new Result(level, releaseHeight, winFrame, falls.Values.ToList());
    }

    private static void Follow(AircraftController aircraft, Dictionary<Human, Fall> falls, int frame)
    {
        foreach (var human in aircraft.humans)
        {
            if (!human.IsAlive()) continue;
            var p = human.Transform.Position;
            if (!falls.TryGetValue(human, out var fall))
            {
                // Still in its seat until it is let go: parented and carried.
                if (human.Transform.Parent is not null || human.rigidbody.IsKinematic) continue;
                falls[human] = fall = new Fall(p, frame);
            }
            if (fall.LandFrame >= 0) continue;
            if (!human.didHitRunway && !human.didHitScore && !human.inWater) continue;
            fall.LandFrame = frame;
            fall.To = p;
            fall.Scored = human.didHitScore;
            fall.InSea = human.inWater;
            fall.FromTarget = FromNearestTarget(p);
        }
    }

    private static Vector2 FromNearestTarget(Vector3 p)
    {
        var best = new Vector2(float.MaxValue);
        foreach (var target in LevelManager.Instance.currentLevel.levelCache.GetComponentsInChildren<ScorePoint>())
        {
            var c = target.Transform.Position;
            var d = new Vector2(p.X - c.X, p.Z - c.Z);
            if (d.LengthSquared() < best.LengthSquared()) best = d;
        }
        return best;
    }
}
