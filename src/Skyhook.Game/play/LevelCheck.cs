using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Core;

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
        var number = levels.currentLevelIndex % levels.dataObject.levels.Count + 1;
        return new Report(number, capacity, humans.Count, reachable, problems);
    }

    private static bool Reachable(Vector3 p, float releaseZ) => MathF.Abs(p.X) <= MagnetReach && p.Z > 0f && p.Z < releaseZ;
}
