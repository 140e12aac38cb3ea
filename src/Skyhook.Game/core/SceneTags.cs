namespace Skyhook.Game.Core;

/// <summary>The object tags the game's code looks for in the scene and the level templates.</summary>
public static class SceneTags
{
    public const string Water = "Water";

    /// <summary>Scenery the aircraft crashes into and the magnet knocks passengers off on.</summary>
    public const string Environment = "Environment";

    public const string ReleasePoint = "ReleasePoint";
    public const string DropZone = "DropZone";
    public const string Runway = "Runway";
    public const string Magnet = "Magnet";
    public const string ScorePoint = "ScorePoint";
    public const string BonusRing = "BonusRing";
}
