namespace Skyhook.Engine;

/// <summary>The one-shot sounds the game asks for at its moments.</summary>
public enum SoundCue
{
    /// <summary>A passenger taken by the magnet: a pop.</summary>
    Catch,
    /// <summary>A passenger knocked off the aircraft: a thud.</summary>
    KnockOff,
    /// <summary>A parachute opening.</summary>
    Parachute,
    /// <summary>A "+N" on a score target: a ding, pitched by its points (see <see cref="Sound.Score"/>).</summary>
    Score,
    Crash,
    /// <summary>The win jingle.</summary>
    Win,
    /// <summary>The lose jingle; it waits for the crash to die down.</summary>
    Lose,
}
