using Skyhook.Game.Game.Aircraft;

namespace Skyhook.Game.Game.Flow;

/// <summary>The level ended, once: won, or lost with what brought the aircraft down.</summary>
public readonly record struct LevelEnded(LevelOutcome Outcome, CrashCause Cause)
{
    public bool Won => Outcome == LevelOutcome.Won;
}
