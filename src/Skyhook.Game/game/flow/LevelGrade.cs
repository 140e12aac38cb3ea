namespace Skyhook.Game.Game.Flow;

/// <summary>
/// The stars a won level earns, by the share of the passengers carried that came down on a
/// target: one for a win (someone on a target), two when at least half did, three when all did.
/// A lost level earns none.
/// </summary>
public static class LevelGrade
{
    public const int MaxStars = 3;
    public const string FilledStar = "\u2605";
    public const string EmptyStar = "\u2606";

    public static int Stars(bool won, int onTarget, int carried)
    {
        if (!won) return 0;
        if (carried > 0 && onTarget >= carried) return 3;
        return onTarget * 2 >= carried ? 2 : 1;
    }

    /// <summary>The stars <paramref name="level"/> has earned so far: those of a win with what has come down by now; none before it is won.</summary>
    public static int Of(LevelState level) =>
        Stars(level.Outcome == LevelOutcome.Won, level.OnTarget, Carried(level));

    /// <summary>The passengers the level's result counts: the most aboard at once, or all let go if more were (a knock-off, a second catch).</summary>
    public static int Carried(LevelState level) => Math.Max(level.MostAboard, level.LetGo);

    /// <summary>The stars as the Win panel draws them, earned ones filled: "★★☆".</summary>
    public static string Drawn(int stars) =>
        new string('\u2605', Math.Clamp(stars, 0, MaxStars)) + new string('\u2606', MaxStars - Math.Clamp(stars, 0, MaxStars));
}
