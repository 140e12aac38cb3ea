namespace Skyhook.Game.Generation;

/// <summary>
/// One level made by <see cref="LevelGenerator"/>: the template file's text (the same format as
/// the hand-made levels) and the level record's values, with what made it, so it can be made again.
/// </summary>
public sealed record GeneratedLevel(int Number, long Seed, int Attempt, int Capacity, IReadOnlyList<string> Materials, string TemplateText)
{
    /// <summary>The file name of its template, without the content suffix.</summary>
    public string Name => FileNameOf(Number);

    public static string FileNameOf(int number) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level-{number:D4}");
}
