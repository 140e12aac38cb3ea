using System.Numerics;
using Raylib_cs;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Lines the window puts over the game itself: the live-reload error at the top, wrapped to the
/// window's width on a dark box so it reads over sky or sea and never runs off the edge, and a
/// short toast (the sound switch's "Sound off") that fades after a moment.
/// </summary>
public sealed class NoticeOverlay
{
    private const int Margin = 12;
    private const int Padding = 10;
    public const double ToastSeconds = 1.6;

    private string? toast;
    private double toastLeft;

    // The notice stays up frame after frame: it is laid into lines again only when it or the window changes.
    private (string Text, int Size, int Width) wrappedFor;
    private List<string> wrapped = [];
    private readonly List<string> toastLine = [""];

    /// <summary>Shows <paramref name="text"/> as a toast from the next drawn frame on.</summary>
    public void Toast(string text)
    {
        toast = text;
        toastLeft = ToastSeconds;
    }

    /// <summary>The toast now shown, if any; for tests and tools.</summary>
    public string? ShownToast => toastLeft > 0 ? toast : null;

    /// <summary>Draws the notice and the toast over the frame; <paramref name="realSeconds"/> is the time since the last drawn frame.</summary>
    public void Draw(string? notice, double realSeconds, int width, int height)
    {
        var size = Math.Clamp(height / 50, 16, 28);
        if (notice is { Length: > 0 })
        {
            if (wrappedFor != (notice, size, width))
            {
                wrapped = Wrap(notice, size, width - 2 * (Margin + Padding));
                wrappedFor = (notice, size, width);
            }
            DrawBox(wrapped, size, Margin, width, new Color(255, 120, 110, 255), centred: false);
        }
        if (toastLeft > 0 && toast is not null)
        {
            var alpha = (float)Math.Clamp(toastLeft / 0.4, 0, 1);
            toastLine[0] = toast;
            DrawBox(toastLine, size + 4, height / 6, width, new Color(255, 255, 255, (int)(255 * alpha)), centred: true, alpha);
            toastLeft -= realSeconds;
        }
    }

    /// <summary>Words laid into lines no wider than <paramref name="maxWidth"/> pixels; a word longer than a line is cut where it must be.</summary>
    public static List<string> Wrap(string text, int size, int maxWidth, Func<string, int, int>? measure = null)
    {
        measure ??= Raylib.MeasureText;
        maxWidth = Math.Max(maxWidth, size);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate, size) <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line, size) > maxWidth)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && measure(line[..cut], size) > maxWidth) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    private static void DrawBox(IReadOnlyList<string> lines, int size, int top, int width, Color textColor, bool centred, float alpha = 1f)
    {
        var lineHeight = size + 4;
        var textWidth = 0;
        if (centred)
            for (var i = 0; i < lines.Count; i++) textWidth = Math.Max(textWidth, Raylib.MeasureText(lines[i], size));
        var boxWidth = centred ? textWidth + 2 * Padding : width - 2 * Margin;
        var left = centred ? (width - boxWidth) / 2 : Margin;
        var box = new Rectangle(left, top, boxWidth, lines.Count * lineHeight + 2 * Padding - 4);
        Raylib.DrawRectangleRounded(box, 0.25f, 6, new Color(20, 24, 36, (int)(215 * alpha)));
        for (var i = 0; i < lines.Count; i++)
        {
            var x = centred ? (width - Raylib.MeasureText(lines[i], size)) / 2 : left + Padding;
            Raylib.DrawText(lines[i], x, top + Padding + i * lineHeight, size, textColor);
        }
    }
}
