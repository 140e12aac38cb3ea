namespace Skyhook.Game.Game.Aircraft;

/// <summary>Why a level was lost (mostly what brought the aircraft down), for the words the Lose panel shows.</summary>
public enum CrashCause
{
    /// <summary>A crash called from outside the flight (a scene binding, a test): no cause known.</summary>
    Unknown = 0,

    /// <summary>Touched the water at a pitch outside the crash limits.</summary>
    Water = 1,

    /// <summary>Flew lower than the lowest height over the sea.</summary>
    TooLow = 2,

    /// <summary>Hit a rock, an arch or other scenery.</summary>
    Scenery = 3,

    /// <summary>Nosed into the runway on the take-off roll.</summary>
    Runway = 4,

    /// <summary>Came in to land at a bad pitch or ran off the runway while landing.</summary>
    Landing = 5,

    /// <summary>No crash: the flight came through, but no one it let go landed on a target.</summary>
    NoneOnTarget = 6,

    /// <summary>Flew into an island: into its ground, or down through it to the sea below.</summary>
    Island = 7,
}
