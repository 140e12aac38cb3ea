using System.Globalization;
using Skyhook.Engine.Services;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Game.Progress;

/// <summary>
/// The best stars and points of each level (by its place in the list, 1-based), kept in the
/// settings store as "_BestStars{N}" and "_BestPoints{N}". A stored value that cannot be a result
/// (negative, or more stars than a level gives) is dropped with one warning, as if never stored.
/// </summary>
public static class LevelBests
{
    public static string StarsKey(int level) => "_BestStars" + level.ToString(CultureInfo.InvariantCulture);
    public static string PointsKey(int level) => "_BestPoints" + level.ToString(CultureInfo.InvariantCulture);

    public static (int Stars, int Points) Read(SettingsStore settings, int level)
    {
        var stars = settings.GetInt(StarsKey(level), 0);
        var points = settings.GetInt(PointsKey(level), 0);
        if (stars is < 0 or > LevelGrade.MaxStars || points < 0)
        {
            Log.Warning($"The stored best of level {level} ({StarsKey(level)} = {stars}, {PointsKey(level)} = {points}) is out of range; it is dropped.");
            settings.DeleteKey(StarsKey(level));
            settings.DeleteKey(PointsKey(level));
            return (0, 0);
        }
        return (stars, points);
    }

    /// <summary>Keeps this result where it beats the stored best (more stars, or as many and more points); true when it did.</summary>
    public static bool Offer(SettingsStore settings, int level, int stars, int points)
    {
        var best = Read(settings, level);
        if (stars < best.Stars || (stars == best.Stars && points <= best.Points)) return false;
        settings.SetInt(StarsKey(level), stars);
        settings.SetInt(PointsKey(level), points);
        return true;
    }
}
