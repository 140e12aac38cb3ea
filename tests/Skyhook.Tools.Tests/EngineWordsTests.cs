/*
 * Scans the C# files under src/Skyhook.Engine line by line with a whole-word pattern and fails
 * with a list of each matching file, line number and text.
 */
using System.Text.RegularExpressions;

namespace Skyhook.Tools.Tests;

/// <summary>The engine knows nothing of this game: none of the game's own words in its code or its comments.</summary>
public sealed partial class EngineWordsTests
{
    /// <summary>
    /// Word boundaries with ignored case mean "Pilots" matches but "autopilot" and "PilotView" do
    /// not, as no boundary falls inside them.
    /// </summary>
    [GeneratedRegex(@"\b(passengers?|parachutes?|aircraft|airplanes?|magnets?|runways?|pilots?|islands?|propellers?|jingles?)\b", RegexOptions.IgnoreCase)]
    private static partial Regex GameWord();

    [Fact]
    public void No_file_of_the_engine_names_what_the_game_is_about()
    {
        var engine = Path.Combine(RepositoryRoot.Path, "src", "Skyhook.Engine");
        // Build output under obj and bin is skipped; the separators on both sides keep a folder
        // such as "cabin" in the scan.
        var found = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: f, Line: i + 1, Text: line)))
            .Where(l => GameWord().IsMatch(l.Text))
            .Select(l => $"{Path.GetRelativePath(engine, l.File)}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "game words in the engine:\n" + string.Join("\n", found));
    }
}
