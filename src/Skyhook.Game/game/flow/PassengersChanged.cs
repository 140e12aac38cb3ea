namespace Skyhook.Game.Game.Flow;

/// <summary>The count of passengers aboard changed (a catch, a knock-off, the drop, a new level).</summary>
public readonly record struct PassengersChanged(int Aboard, int Capacity);
