namespace Skyhook.Game.Game.Flow;

/// <summary>Points were added to the score; <paramref name="Total"/> is the score after them.</summary>
public readonly record struct PointsScored(int Points, int Total);
