using System.Text;

namespace Skyhook.Fuzz;

/// <summary>
/// Edits the shipped content one value at a time, as a designer's slip would, and reads each
/// edited file: every number becomes a value at an edge (huge, negative, zero, past a float) and
/// every reference or id becomes null. Each edit is written over the file's own copy, so a scene
/// that uses it sees it too, and the file itself is loaded and run as <see cref="ContentTarget"/>
/// does. Where afl-fuzz mostly breaks the syntax, this reaches the values behind it.
/// </summary>
internal static class EditSweep
{
    private static readonly string[] NumberEdits = { "1e20", "-1", "0", "1e39" };

    /// <summary>An edit read for longer than this is a hang: reported, and the sweep stops.</summary>
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(10);

    /// <summary>Runs every <paramref name="every"/>-th edit from the <paramref name="first"/>; returns the number of crashes.</summary>
    public static int Run(string sourceContent, int every, int first)
    {
        // Edits that load are no fault in themselves; listing them shows which nonsense still passes.
        var listAccepted = Environment.GetEnvironmentVariable("SKYHOOK_SWEEP_ACCEPTED") == "1";
        using var target = new ContentTarget(sourceContent);
        int edits = 0, refused = 0, crashes = 0, index = 0;
        string? current = null;
        var started = DateTime.UtcNow;
        // The reading runs on this thread, so only another one can see that it never returns.
        using var watchdog = new Timer(_ =>
        {
            var now = Volatile.Read(ref current);
            if (now is null || DateTime.UtcNow - started < HangAfter) return;
            Console.WriteLine($"HANG {now}");
            Console.Out.Flush();
            Environment.Exit(3);
        }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        foreach (var file in Directory.GetFiles(target.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!IsLoaderFile(Path.GetRelativePath(target.Root, file))) continue;
            var original = File.ReadAllText(file);
            var shown = Path.GetRelativePath(target.Root, file);
            foreach (var (start, length, replacement) in Edits(original))
            {
                if (index++ % every != first) continue;
                var edited = original[..start] + replacement + original[(start + length)..];
                edits++;
                started = DateTime.UtcNow;
                Volatile.Write(ref current, $"{shown} at {start}: '{original.Substring(start, length)}' -> '{replacement}'");
                try
                {
                    File.WriteAllText(file, edited);
                    // Each edit is read as a scene, a template and an asset; count the reading its file is meant for.
                    var outcomes = target.Run(Encoding.UTF8.GetBytes(edited)).Split(" | ");
                    var asset = file.EndsWith(".asset.json", StringComparison.Ordinal);
                    var own = asset ? outcomes[0] : outcomes[2];
                    if (asset) own += target.RunGame();
                    if (own.Contains("refused", StringComparison.Ordinal)) refused++;
                    else if (listAccepted) Console.WriteLine($"ACCEPTED {Volatile.Read(ref current)}");
                }
                catch (Exception ex)
                {
                    crashes++;
                    Console.WriteLine($"CRASH {shown} at {start}: '{original.Substring(start, length)}' -> '{replacement}': {ex.GetType().Name}: {ex.Message}");
                    Console.Error.WriteLine(ex);
                }
                finally
                {
                    Volatile.Write(ref current, null);
                    File.WriteAllText(file, original);
                }
            }
        }
        Console.WriteLine($"edited inputs: {edits}");
        Console.WriteLine($"refused: {refused}");
        Console.WriteLine($"crashes: {crashes}");
        return crashes;
    }

    /// <summary>Scenes, templates and assets; replays and the app's configuration have readers of their own, and fuzz/ holds the inputs.</summary>
    private static bool IsLoaderFile(string relative) =>
        relative.EndsWith(".scene.json", StringComparison.Ordinal) || relative.EndsWith(".template.json", StringComparison.Ordinal)
        || relative.EndsWith(".asset.json", StringComparison.Ordinal) && !relative.StartsWith("fuzz", StringComparison.Ordinal);

    /// <summary>Spans of values outside comments: numbers, and strings that refer to something.</summary>
    private static IEnumerable<(int Start, int Length, string Replacement)> Edits(string text)
    {
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/') { while (i < text.Length && text[i] != '\n') i++; continue; }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*') { var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal); i = end < 0 ? text.Length : end + 2; continue; }
            if (c == '"')
            {
                var start = i++;
                while (i < text.Length && text[i] != '"') i += text[i] == '\\' ? 2 : 1;
                i++;
                var body = text.Substring(start + 1, Math.Max(0, Math.Min(i, text.Length) - start - 2));
                var isKey = NextNonSpace(text, i) == ':';
                if (!isKey && (body.StartsWith('@') || body.StartsWith("template:", StringComparison.Ordinal) || body.Contains('/')))
                    yield return (start, i - start, "null");
                continue;
            }
            if (c == '-' || char.IsAsciiDigit(c))
            {
                var start = i++;
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] is '.' or 'e' or 'E' or '+' or '-')) i++;
                foreach (var edit in NumberEdits) yield return (start, i - start, edit);
                continue;
            }
            i++;
        }
    }

    private static char NextNonSpace(string text, int from)
    {
        while (from < text.Length && char.IsWhiteSpace(text[from])) from++;
        return from < text.Length ? text[from] : '\0';
    }
}
