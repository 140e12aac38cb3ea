namespace Skyhook.Game.Game.Flow;

/// <summary>
/// The stars a won level earns, by the share of the passengers carried that came down on a
/// target: one for a win (someone on a target), two when at least half did, three when all did.
/// A lost level earns none.
/// </summary>
public static class LevelGrade
{
    public const int MaxStars = 3;

    public static int Stars(bool won, int onTarget, int carried)
    {
        if (!won) return 0;
        if (carried > 0 && onTarget >= carried) return 3;
        return onTarget * 2 >= carried ? 2 : 1;
    }

    /// <summary>The stars as the Win panel draws them, earned ones filled: "★★☆".</summary>
    public static string Drawn(int stars) =>
        new string('\u2605', Math.Clamp(stars, 0, MaxStars)) + new string('\u2606', MaxStars - Math.Clamp(stars, 0, MaxStars));
}
