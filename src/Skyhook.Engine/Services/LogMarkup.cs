using System.Globalization;
using System.Text;

namespace Skyhook.Engine.Services;

/// <summary>
/// Handles the colour mark-up messages may carry, <c>&lt;color=#RRGGBB&gt;text&lt;/color&gt;</c> (an alpha pair
/// after the colour is accepted and ignored). Anything that is not such a tag is left as written.
/// </summary>
public static class LogMarkup
{
    private const string OpenTag = "<color=";
    private const string CloseTag = "</color>";
    private const string AnsiReset = "\u001b[0m";

    /// <summary>The text with every colour tag removed.</summary>
    public static string Strip(string text) => Convert(text, ansi: false);

    /// <summary>The text with colour tags turned into 24-bit ANSI colour sequences; colour never bleeds past the end.</summary>
    public static string ToAnsi(string text) => Convert(text, ansi: true);

    private static string Convert(string text, bool ansi)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? string.Empty;

        var output = new StringBuilder(text.Length + 16);
        // Open tags so far; null marks a tag whose value is not a colour we can show.
        var open = new List<string?>();
        bool coloured = false;
        int i = 0;
        while (i < text.Length)
        {
            int lt = text.IndexOf('<', i);
            if (lt < 0) { output.Append(text, i, text.Length - i); break; }
            output.Append(text, i, lt - i);

            var rest = text.AsSpan(lt);
            if (rest.StartsWith(OpenTag, StringComparison.OrdinalIgnoreCase))
            {
                int gt = text.IndexOf('>', lt + OpenTag.Length);
                int nextLt = text.IndexOf('<', lt + 1);
                if (gt >= 0 && (nextLt < 0 || gt < nextLt))
                {
                    var value = text.AsSpan(lt + OpenTag.Length, gt - lt - OpenTag.Length).Trim().Trim('"');
                    string? sequence = ansi ? AnsiForeground(value) : null;
                    open.Add(sequence);
                    if (sequence != null) { output.Append(sequence); coloured = true; }
                    i = gt + 1;
                    continue;
                }
            }
            else if (rest.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
            {
                if (open.Count > 0)
                {
                    bool hadColour = open[^1] != null;
                    open.RemoveAt(open.Count - 1);
                    if (ansi && hadColour)
                    {
                        string? outer = LastColour(open);
                        output.Append(outer ?? AnsiReset);
                        coloured = outer != null;
                    }
                }
                i = lt + CloseTag.Length;
                continue;
            }

            output.Append('<');
            i = lt + 1;
        }
        if (ansi && coloured) output.Append(AnsiReset);
        return output.ToString();
    }

    private static string? LastColour(List<string?> open)
    {
        for (int k = open.Count - 1; k >= 0; k--)
            if (open[k] != null) return open[k];
        return null;
    }

    private static string? AnsiForeground(ReadOnlySpan<char> value)
    {
        if (value.Length < 1 || value[0] != '#') return null;
        var hex = value[1..];
        if (hex.Length != 6 && hex.Length != 8) return null;
        if (!byte.TryParse(hex[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte r)
            || !byte.TryParse(hex[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte g)
            || !byte.TryParse(hex[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b)
            || (hex.Length == 8 && !byte.TryParse(hex[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)))
            return null;
        return $"\u001b[38;2;{r};{g};{b}m";
    }
}
