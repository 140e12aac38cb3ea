/*
 * Turns the argument list into one options value, or into a failure carrying the first problem
 * found. Parse walks the arguments from left to right, finds each option's row by name and lets
 * that row's function fold the value into the options built so far. Once the whole list is read, a
 * second pass checks which options may stand together, so their order on the command line does not
 * matter there. The helpers below signal bad input by throwing a private exception, which Parse
 * catches and converts to a failure result. No file or folder is touched here; paths are only
 * checked as text.
 */
using System.Globalization;
using System.Text;

namespace Skyhook.Desktop;

/// <summary>
/// Parses the desktop app's arguments. Every option is one row of <see cref="Table"/>, so
/// --help and the parser can never disagree about what exists.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null ValueName marks a flag, which takes no value; otherwise it is the placeholder shown
    /// in the help and in the "needs a value" message. Apply gets the options so far and the raw
    /// text, and returns a changed copy, throwing UsageException when the text is unusable.
    /// </summary>
    private sealed record Option(
        string Name,
        string? ValueName,
        string Description,
        Func<CommandLineOptions, string, CommandLineOptions> Apply);

    // Beyond this a window or a frame count is certainly a typo, and huge sizes make Raylib abort.
    private const int MaxSide = 16384;

    /// <summary>
    /// Row order is the order of the help lines. Names must be unique, since the lookup stops at
    /// the first match, and must start with "--" and hold no '=' or the parser could not reach
    /// them.
    /// </summary>
    private static readonly Option[] Table =
    [
        new("--data-dir", "DIR", "where the game keeps its settings and log (default: $SKYHOOK_DATA_DIR, else the local application data folder + skyhook)",
            (o, v) => o with { DataDirectory = RequireText("--data-dir", v) }),
        new("--size", "WxH", $"window size in pixels (default {CommandLineOptions.DefaultWidth}x{CommandLineOptions.DefaultHeight})",
            (o, v) => ParseSize(o, v)),
        new("--frames", "N", "quit cleanly after N frames",
            (o, v) => o with { Frames = ParsePositive("--frames", v, int.MaxValue) }),
        new("--screenshot", "FILE", "save the last frame drawn as a PNG before quitting",
            (o, v) => o with { ScreenshotPath = ParsePng(v) }),
        new("--scene", "FILE", $"scene file to load (default {CommandLineOptions.DefaultScene})",
            (o, v) => o with { ScenePath = RequireText("--scene", v), SceneGiven = true }),
        new("--seed", "N", "seed of the game's random source (same seed, same game)",
            (o, v) => o with { Seed = ParseInt("--seed", v) }),
        new("--audio-out", "FILE", "also write the game's sound mix to a WAV file (.wav), windowed or headless",
            (o, v) => o with { AudioOutPath = ParseWav(v) }),
        new("--headless", null, "no window: step the game only (needs --frames, unless --autoplay or --replay ends the run)",
            (o, _) => o with { Headless = true }),
        new("--level", "N", "play level N of the list (1-based) instead of the saved one; the saved progress is never lowered by it",
            (o, v) => o with { Level = ParsePositive("--level", v, 100000) }),
        new("--autoplay", null, "the pilot plays every level from the first (or --level N) to the last, one line a level on stdout; exit 0 when all were won, or with --frames N when none it reached was lost",
            (o, _) => o with { Autoplay = true }),
        new("--record", "FILE", "record the play (seed, level, content fingerprint, each frame's pointer events) to FILE",
            (o, v) => o with { RecordPath = RequireText("--record", v) }),
        new("--replay", "FILE", "play a recorded play back frame for frame and check that it ends the same way",
            (o, v) => o with { ReplayPath = RequireText("--replay", v) }),
        new("--check-levels", null, "load every listed level, check what it needs, fly the pilot on it and print a table",
            (o, _) => o with { CheckLevels = true }),
        new("--record-replays", "DIR", "fly the pilot on every listed level and write one replay a level to DIR (content/replays)",
            (o, v) => o with { RecordReplaysFolder = RequireText("--record-replays", v) }),
        new("--levels", "DIR", "play or check the level list in DIR (written by --generate-levels) instead of the shipped one",
            (o, v) => o with { LevelsFolder = RequireText("--levels", v) }),
        new("--generate-levels", "N", "write N generated levels (13 on), each won by the pilot and lost by idle play, and their level list, to --out DIR; --seed S picks the levels",
            (o, v) => o with { GenerateLevels = ParsePositive("--generate-levels", v, 10000) }),
        new("--out", "DIR", "the folder --generate-levels writes to",
            (o, v) => o with { OutFolder = RequireText("--out", v) }),
        new("--help", null, "list every option and quit",
            (o, _) => o with { Help = true }),
    ];

    /// <summary>
    /// Bad usage comes back as a failure result instead of an exception; other exception types pass
    /// through to the caller. An empty list succeeds with the default options.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        // Holds names without their values, so "--frames 5 --frames=9" is refused instead of the
        // later one winning.
        var seen = new HashSet<string>();
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                if (!arg.StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"unexpected argument '{arg}'");

                string name = arg;
                string? inlineValue = null;
                // Only the first '=' splits, so a value may hold more of them: "--out=a=b" gives
                // the name "--out" and the value "a=b".
                var equals = arg.IndexOf('=');
                if (equals > 0)
                {
                    name = arg[..equals];
                    inlineValue = arg[(equals + 1)..];
                }

                // The match is exact and case-sensitive; neither "--Frames" nor a shortened
                // "--frame" is accepted.
                var option = Array.Find(Table, o => o.Name == name)
                    ?? throw new UsageException($"unknown option '{name}'");
                if (!seen.Add(option.Name))
                    throw new UsageException($"{option.Name} is given more than once");

                string value = "";
                if (option.ValueName is null)
                {
                    if (inlineValue is not null)
                        throw new UsageException($"{option.Name} takes no value");
                }
                else if (inlineValue is not null)
                {
                    // The inline form takes its text as it is, so it is the way to pass a value
                    // that itself begins with "--".
                    value = inlineValue;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Stepping i here consumes the value, so the loop does not meet it again as an
                    // unexpected argument. A single dash is allowed through the test above, which
                    // lets "--seed -5" work.
                    value = args[++i];
                }
                else
                {
                    throw new UsageException($"{option.Name} needs a value ({option.ValueName})");
                }

                options = option.Apply(options, value);
            }

            // Asking for help lifts only the combination rules: "--help --headless" succeeds,
            // while an unknown option or a bad value beside --help still fails.
            if (!options.Help)
                CheckCombinations(options);
        }
        catch (UsageException e)
        {
            return CommandLineResult.Failure(e.Message);
        }
        return CommandLineResult.Success(options);
    }

    public static string HelpText()
    {
        var text = new StringBuilder();
        text.AppendLine("Skyhook: catch passengers with the magnet, drop them onto the targets.");
        text.AppendLine();
        text.AppendLine("usage: Skyhook.Desktop [options]");
        text.AppendLine();
        // The column fits the longest label: "--record-replays DIR" has 20 characters, so labels
        // are padded to 22 and descriptions start after 24 with the indent.
        var width = Table.Max(o => Label(o).Length);
        foreach (var option in Table)
            text.Append("  ").Append(Label(option).PadRight(width + 2)).AppendLine(option.Description);
        return text.ToString();
    }

    private static string Label(Option option) =>
        option.ValueName is null ? option.Name : option.Name + " " + option.ValueName;

    /// <summary>
    /// The rules are tried from top to bottom and the first one broken gives the message. A new
    /// option that runs a mode of its own has to be added to the conditions of the modes it
    /// conflicts with.
    /// </summary>
    private static void CheckCombinations(CommandLineOptions options)
    {
        if (options.Headless && options.Frames is null && !options.EndsByItself)
            throw new UsageException("--headless needs --frames N (or --autoplay or --replay), or it would never stop");
        if (options.ReplayPath is not null && (options.Autoplay || options.RecordPath is not null || options.Level is not null || options.Seed is not null))
            throw new UsageException("--replay plays a recording as it was: it takes no --autoplay, --record, --level or --seed");
        if ((options.CheckLevels || options.RecordReplaysFolder is not null) && (options.Autoplay || options.ReplayPath is not null || options.RecordPath is not null))
            throw new UsageException("--check-levels and --record-replays run on their own");
        if (options.GenerateLevels is not null && (options.OutFolder is null || options.Autoplay || options.CheckLevels || options.ReplayPath is not null || options.RecordPath is not null || options.RecordReplaysFolder is not null || options.LevelsFolder is not null))
            throw new UsageException("--generate-levels N needs --out DIR (and optionally --seed S), and runs on its own");
        // Together with the rule before it, this makes --out and --generate-levels valid only as a
        // pair.
        if (options.OutFolder is not null && options.GenerateLevels is null)
            throw new UsageException("--out is the folder of --generate-levels");
        if (options.LevelsFolder is not null && (options.ReplayPath is not null || options.RecordReplaysFolder is not null))
            throw new UsageException("--levels cannot be combined with --replay or --record-replays");
        if (options.Headless && options.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
    }

    private static CommandLineOptions ParseSize(CommandLineOptions options, string value)
    {
        var parts = value.Split('x', 'X');
        // The count is tested first because the following terms index both parts. "540x" splits
        // into "540" and an empty text, which fails as a number, and "1x2x3" fails on its three
        // parts.
        if (parts.Length != 2
            || !TryParseWhole(parts[0], out var width) || !TryParseWhole(parts[1], out var height)
            || width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            throw new UsageException($"--size expects WxH in pixels, each 1 to {MaxSide} (for example 540x1170), not '{value}'");
        }
        return options with { Width = width, Height = height, SizeGiven = true };
    }

    /// <summary>
    /// Both ends are inclusive: with a max of 100000, "0" and "100001" are refused and "100000"
    /// passes.
    /// </summary>
    private static int ParsePositive(string name, string value, int max)
    {
        if (!TryParseWhole(value, out var number) || number < 1 || number > max)
            throw new UsageException($"{name} expects a whole number of at least 1, not '{value}'");
        return number;
    }

    private static int ParseInt(string name, string value)
    {
        // Unlike the other numbers, this one may be zero or negative. Only a leading sign is
        // allowed besides digits, and the invariant culture keeps the result independent of the
        // machine's settings.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            throw new UsageException($"{name} expects a whole number, not '{value}'");
        return number;
    }

    private static string ParsePng(string value)
    {
        // Called for its exception alone, so a blank value gets the "non-empty" message before the
        // extension is looked at.
        RequireText("--screenshot", value);
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot writes PNG files; the name must end in .png, not '{value}'");
        return value;
    }

    private static string ParseWav(string value)
    {
        RequireText("--audio-out", value);
        if (!value.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--audio-out writes WAV files; the name must end in .wav, not '{value}'");
        return value;
    }

    private static string RequireText(string name, string value)
    {
        // Text of spaces alone counts as empty; other text is returned untrimmed.
        if (string.IsNullOrWhiteSpace(value))
            throw new UsageException($"{name} needs a non-empty value");
        return value;
    }

    // Digits only: int.TryParse alone would also take signs, spaces and thousands separators.
    private static bool TryParseWhole(string text, out int number)
    {
        // The out parameter needs a value even when a failed test below skips the parse.
        number = 0;
        // A number too large for an int, such as "99999999999", passes the digit test but makes
        // int.TryParse return false, so callers report it like any other bad number.
        return text.Length > 0
            && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    private sealed class UsageException(string message) : Exception(message);
}
