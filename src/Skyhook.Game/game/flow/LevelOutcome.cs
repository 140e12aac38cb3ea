namespace Skyhook.Game.Game.Flow;

/// <summary>How a level ended.</summary>
public enum LevelOutcome
{
    /// <summary>Not ended yet.</summary>
    None = 0,

    Won = 1,

    Lost = 2,
}
