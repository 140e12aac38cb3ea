namespace Skyhook.Game.Game.Flow;

/// <summary>
/// A passenger let go from the aircraft came down on solid ground: a score target worth
/// <paramref name="Points"/> when <paramref name="OnTarget"/>, else a runway (no points).
/// </summary>
public readonly record struct PassengerLanded(Human Passenger, bool OnTarget, int Points);
