using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Game.Ui;

/// <summary>What the first lesson sees of the flight in one frame.</summary>
/// <param name="Pitch">The pitch the player steers to, in degrees; positive is nose down.</param>
/// <param name="Held">The magnet is held on (a finger, the mouse button, a key, or a tap in the tap mode).</param>
/// <param name="PassengerAhead">Someone is still waiting to be caught ahead of the aircraft.</param>
/// <param name="ReleaseLands">Letting go now would bring someone down on a target.</param>
public readonly record struct LessonMoment(
    LevelPhase Phase, int Aboard, float Pitch, bool InDropZone, bool Held, bool PassengerAhead, bool ReleaseLands);
