namespace Skyhook.Game.Game.Flow;

/// <summary>A passenger let go from the aircraft came down in the sea.</summary>
public readonly record struct PassengerSunk(Human Passenger);
