using System.Globalization;

namespace Skyhook.Game.Generation;

/// <summary>
/// What proving a generated level found: how the pilot did, whether a player who only presses
/// the start button loses, or why the level could not be flown at all.
/// </summary>
public sealed record ProofResult(bool PilotWon, int Points, int Caught, int Capacity, int Frames, bool IdleLost, string? Problem)
{
    /// <summary>A level to offer: loads, the pilot wins it with points, and doing nothing loses it.</summary>
    public bool Proven => Problem is null && PilotWon && Points > 0 && IdleLost;

    public string Describe()
    {
        if (Problem is not null) return Problem;
        var pilot = PilotWon ? string.Create(CultureInfo.InvariantCulture, $"pilot won {Caught}/{Capacity}, {Points} points, {Frames} frames") : "the pilot lost";
        return $"{pilot}; idle {(IdleLost ? "lost" : "did not lose")}";
    }
}
