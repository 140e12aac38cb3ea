namespace Skyhook.Game.Game.Flow;

/// <summary>Where a level stands, from the aircraft waiting on its take-off spot to the level's end.</summary>
public enum LevelPhase
{
    /// <summary>Placed and waiting for the start button (also before the first level is placed).</summary>
    Waiting = 0,

    /// <summary>Rolling and rotating off the take-off spot.</summary>
    TakingOff = 1,

    /// <summary>In flight under the player's hand, catching passengers.</summary>
    Flying = 2,

    /// <summary>The passengers have been let go, or the drop has begun over the drop zone; the level has not ended yet.</summary>
    Dropping = 3,

    /// <summary>Won or lost; nothing the aircraft does afterwards changes the outcome.</summary>
    Ended = 4,
}
