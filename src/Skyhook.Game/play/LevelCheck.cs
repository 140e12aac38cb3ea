using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Play;

/// <summary>
/// What a level needs before anyone plays it: a drop zone, a release point, score targets, water,
/// and at least as many passengers within the magnet's reach of the flight line as the aircraft
/// has seats. Read from the level as placed in the running game.
/// </summary>
public static class LevelCheck
{
    /// <summary>How far either side of x = 0 the magnet reaches: it hangs under the aircraft and does not steer.</summary>
    public const float MagnetReach = 1.3f;

    public sealed record Report(int Level, int Capacity, int Passengers, int Reachable, List<string> Problems);

    /// <summary>The level the runtime's game shows now.</summary>
    public static Report Inspect(Runtime runtime)
    {
        using var scope = runtime.Enter();
        return Inspect(LevelManager.Instance);
    }

    public static Report Inspect(LevelManager levels)
    {
        var instance = levels.currentLevel.levelCache;
        var problems = new List<string>();
        var colliders = instance.GetComponentsInChildren<Collider>();
        foreach (var tag in new[] { SceneTags.DropZone, SceneTags.ReleasePoint, SceneTags.Water })
        {
            var count = colliders.Count(c => c.CompareTag(tag) && c.isTrigger);
            if (count != 1) problems.Add(count == 0 ? $"no \"{tag}\" volume" : $"{count} \"{tag}\" volumes");
        }
        var targets = colliders.Where(c => c.CompareTag(SceneTags.ScorePoint)).ToList();
        if (targets.Count == 0) problems.Add("no score target");
        if (targets.Any(t => t.GetComponent<ScorePoint>() is null)) problems.Add("a \"ScorePoint\" collider without a ScorePoint component");

        var release = colliders.FirstOrDefault(c => c.CompareTag(SceneTags.ReleasePoint))?.Bounds.Min.Z ?? float.MaxValue;
        var humans = instance.GetComponentsInChildren<Human>();
        var reachable = humans.Count(h => Reachable(h.Transform.Position, release));
        var capacity = levels.currentLevel.planeCapacity;
        if (reachable < capacity) problems.Add($"{reachable} passengers within reach for {capacity} seats");
        if (reachable < humans.Count) problems.Add($"{humans.Count - reachable} passengers off the flight line (the magnet reaches {MagnetReach} m either side of x = 0)");
        if (targets.Count > 0 && !AnyTargetReachable(instance, colliders, targets)) problems.Add("no score target can be reached from any release");
        var number = levels.currentLevelIndex % levels.dataObject.levels.Count + 1;
        return new Report(number, capacity, humans.Count, reachable, problems);
    }

    /// <summary>The lowest and highest a player lets go from: just over the water, and well above any level's drop.</summary>
    public const float LowestRelease = 2f;
    public const float HighestRelease = 40f;

    /// <summary>
    /// True when some release, from any height a player can fly at and anywhere along the line
    /// up to the drop zone's end, comes down on one of the targets: the drop's columns either side
    /// of the line, carried by the level's wind, as the aim marker predicts it.
    /// </summary>
    private static bool AnyTargetReachable(SceneObject instance, IReadOnlyList<Collider> colliders, List<Collider> targets)
    {
        var wind = instance.GetComponentInChildren<Wind>();
        var end = colliders.FirstOrDefault(c => c.CompareTag(SceneTags.DropZone) && c.isTrigger)?.Bounds.Max.Z ?? float.PositiveInfinity;
        var top = targets.Max(t => t.Bounds.Max.Y);
        var longest = DropFormation.Offset(DropFormation.MaxPassengers - 1, DropFormation.MaxPassengers).Z;
        for (var height = LowestRelease; height <= HighestRelease; height += 0.5f)
        {
            var fall = DropPrediction.Simulate(height - top, wind);
            foreach (var target in targets)
            {
                var (min, max) = target.Bounds;
                var r = MathF.Min(max.X - min.X, max.Z - min.Z) * 0.5f;
                var cx = (min.X + max.X) * 0.5f;
                var cz = (min.Z + max.Z) * 0.5f;
                // Along the line any point can be let go over, up to the zone's end and the drop's length beyond it.
                if (cz - r > end + longest + fall.Drift.Y) continue;
                foreach (var column in Columns)
                    if (MathF.Abs(column + fall.Drift.X - cx) < r) return true;
            }
        }
        return false;
    }

    /// <summary>Where across the line the drop's passengers come down: its two outer columns and the middle.</summary>
    private static readonly float[] Columns = { -DropFormation.Spacing * 0.5f, 0f, DropFormation.Spacing * 0.5f };

    private static bool Reachable(Vector3 p, float releaseZ) => MathF.Abs(p.X) <= MagnetReach && p.Z > 0f && p.Z < releaseZ;
}
