/*
 * Finds the candidate that takes the fewest single-character edits to reach from the wrong name,
 * ignoring case, and returns null when even that one is too far off. An empty candidate list also
 * gives null, because the best distance then stays at its huge starting value.
 */
namespace Skyhook.Engine.Content;

/// <summary>The likely intended name for a misspelt one, for "did you mean" hints.</summary>
internal static class NearMiss
{
    public static string? Find(string wrong, IEnumerable<string> names)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in names)
        {
            var d = string.Equals(name, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, name);
            // Strictly less, so the first of several equally near names wins.
            if (d < bestDistance) { best = name; bestDistance = d; }
        }
        // Two edits catch typos and swapped letters without suggesting unrelated short names.
        return bestDistance <= Math.Min(2, Math.Max(1, wrong.Length / 3)) ? best : null;
    }

    /// <summary>
    /// Two-row Levenshtein distance; swapped neighbours cost two edits, so "Spirte" is 2 from
    /// "Sprite", just within the limit for six letters.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
