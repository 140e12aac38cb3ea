using System.Diagnostics;
using Raylib_cs;

namespace Skyhook.Desktop.Windowing;

/// <summary>
/// What a player who starts a second copy from a desktop icon sees: there is no console to read the
/// refusal on, so it is also shown in a small window of its own for a few seconds; a key, a click or
/// the close button ends it sooner.
/// </summary>
public static class AlreadyRunningNotice
{
    public const string Title = "Skyhook is already running";
    public const double ShowSeconds = 6;
    public const int Width = 520, Height = 200;

    public const string Hint = "Any key closes this; so will a few seconds.";

    private const int Margin = 20, TitleSize = 24, TextSize = 18, LineGap = 6;

    /// <param name="problem">The refusal as the console says it (a sentence without its capital and full stop).</param>
    public static void Show(string problem)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, Title);
        try
        {
            if (!Raylib.IsWindowReady()) return;
            Raylib.SetTargetFPS(30);
            var body = Wrap(Sentence(problem), Width - 2 * Margin, TextSize, Raylib.MeasureText);
            var shown = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && shown.Elapsed.TotalSeconds < ShowSeconds)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 32, 48, 255));
                Raylib.DrawText(Title, Margin, Margin, TitleSize, Color.White);
                int y = Margin + TitleSize + 2 * LineGap;
                foreach (var line in body)
                {
                    Raylib.DrawText(line, Margin, y, TextSize, new Color(220, 226, 235, 255));
                    y += TextSize + LineGap;
                }
                Raylib.DrawText(Hint, Margin, Height - Margin - TextSize, TextSize, new Color(140, 150, 170, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    public static string Sentence(string problem)
    {
        var text = problem.Trim();
        if (text.Length == 0) return text;
        text = char.ToUpperInvariant(text[0]) + text[1..];
        return text.EndsWith('.') ? text : text + ".";
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>; a word wider than that (a long path) is broken where it must.</summary>
    public static List<string> Wrap(string text, int width, int size, Func<string, int, int> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word;
            while (rest.Length > 0)
            {
                var candidate = line.Length == 0 ? rest : line + " " + rest;
                if (measure(candidate, size) <= width) { line = candidate; break; }
                if (line.Length > 0) { lines.Add(line); line = ""; continue; }
                // Alone on its line and still too wide: as much of it as fits.
                int fits = 1;
                while (fits < rest.Length && measure(rest[..(fits + 1)], size) <= width) fits++;
                lines.Add(rest[..fits]);
                rest = rest[fits..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
