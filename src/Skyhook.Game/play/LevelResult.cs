using System.Globalization;

namespace Skyhook.Game.Play;

/// <summary>How one level went: its place in the level list (1-based), the outcome, the passengers caught of the capacity, the points it added and the frames it took.</summary>
public readonly record struct LevelResult(int Level, bool Won, int Caught, int Capacity, int Points, int Frames)
{
    /// <summary>Passengers that came down on a target (counted while the result settles, like the points).</summary>
    public int Landed { get; init; }

    /// <summary>The stars the level earned by its landings out of those carried.</summary>
    public int Stars => Skyhook.Game.Game.Flow.LevelGrade.Stars(Won, Landed, Caught);

    /// <summary>The one line a level gets on stdout, e.g. "level 3: won, 8/8 passengers, 120 points, 1834 frames".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {(Won ? "won" : "lost")}, {Caught}/{Capacity} passengers, {Points} points, {Frames} frames");
}
