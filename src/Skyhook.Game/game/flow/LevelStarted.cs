namespace Skyhook.Game.Game.Flow;

/// <summary>A level has been placed and the aircraft waits on its take-off spot with <paramref name="Capacity"/> seats.</summary>
public readonly record struct LevelStarted(int Capacity);
