namespace Skyhook.Game.Generation;

/// <summary>
/// How hard a generated level is, from its number alone. Everything rises with the level number
/// and stops at a ceiling the pilot and a player can still fly: at most fifteen seats (the
/// aircraft has sixteen), never less room around a rock than a climb and a descent need, never
/// a target smaller than the hand-made levels' smallest.
/// </summary>
public readonly record struct LevelDifficulty(int Level, int Capacity, int Obstacles, int Arches, int MovingPerMille, int SlackMetres, int PillarMinCm, int PillarMaxCm, int TargetShrinkPerMille)
{
    /// <summary>The level from which every measure stands at its ceiling.</summary>
    public const int CeilingLevel = 60;

    public const int MaxCapacity = 15;

    public static LevelDifficulty For(int level)
    {
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), $"level numbers start at 1, not {level}");
        // Progress in thousandths from the first level to the ceiling: integer steps, so the
        // curve is the same everywhere.
        var t = (int)Math.Min(1000L, (level - 1) * 1000L / (CeilingLevel - 1));
        return new LevelDifficulty(
            Level: level,
            Capacity: Math.Clamp(2 + level, 3, MaxCapacity),
            Obstacles: 1 + (t * 3 + 500) / 1000,
            Arches: t >= 300 ? 2 : 1,
            MovingPerMille: 150 + t * 6 / 10,
            SlackMetres: 34 - t * 30 / 1000,
            PillarMinCm: 700 + t * 3 / 10,
            PillarMaxCm: 900 + t * 4 / 10,
            TargetShrinkPerMille: t * 14 / 100);
    }
}
