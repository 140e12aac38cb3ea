/*
 * Pins down which argument lists CommandLine.Parse accepts, which it refuses and with what words,
 * without starting the app. Valid rows compare the complete options against the defaults with a
 * few fields changed; bad rows compare a fragment of the error. The two theories belong together:
 * a rule about combining options usually has an accepted row in one and a refused row in the
 * other. A last test checks the layout of the help text.
 */
using Skyhook.Desktop;

namespace Skyhook.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each expected value is a copy of this with named fields replaced, so a row also proves that
    /// its arguments changed nothing else.
    /// </summary>
    private static readonly CommandLineOptions Defaults = new();

    /// <summary>
    /// Rows cover both "--name value" and "--name=value", and show that the x in a size and the
    /// .png and .wav endings ignore case. The last row passes 540x1170 yet changes only SizeGiven,
    /// because that is the default size; the flag is what tells a given size from the default one.
    /// </summary>
    public static TheoryData<string[], CommandLineOptions> ValidSets => new()
    {
        { [], Defaults },
        { ["--data-dir", "/tmp/sky"], Defaults with { DataDirectory = "/tmp/sky" } },
        { ["--size", "720x1280"], Defaults with { Width = 720, Height = 1280, SizeGiven = true } },
        { ["--size=300X400"], Defaults with { Width = 300, Height = 400, SizeGiven = true } },
        { ["--frames", "60", "--screenshot", "shots/a.PNG"], Defaults with { Frames = 60, ScreenshotPath = "shots/a.PNG" } },
        { ["--headless", "--frames", "1"], Defaults with { Headless = true, Frames = 1 } },
        { ["--scene", "other.scene.json"], Defaults with { ScenePath = "other.scene.json", SceneGiven = true } },
        { ["--seed", "-7"], Defaults with { Seed = -7 } },
        { ["--seed=2147483647"], Defaults with { Seed = int.MaxValue } },
        // The pilot and a replay end the run themselves, so headless needs no frame count with them.
        { ["--autoplay", "--headless", "--level", "3"], Defaults with { Autoplay = true, Headless = true, Level = 3 } },
        { ["--replay", "a.replay.json", "--headless"], Defaults with { ReplayPath = "a.replay.json", Headless = true } },
        { ["--level", "2", "--record", "r.json", "--seed", "4"], Defaults with { Level = 2, RecordPath = "r.json", Seed = 4 } },
        { ["--check-levels"], Defaults with { CheckLevels = true } },
        { ["--record-replays", "content/replays"], Defaults with { RecordReplaysFolder = "content/replays" } },
        { ["--headless", "--frames", "9", "--audio-out", "mix/out.WAV"], Defaults with { Headless = true, Frames = 9, AudioOutPath = "mix/out.WAV" } },
        // --help wins over combinations that would otherwise be refused.
        { ["--headless", "--help"], Defaults with { Headless = true, Help = true } },
        {
            ["--seed", "3", "--size", "540x1170", "--frames", "5", "--data-dir", "d", "--scene", "s.json", "--screenshot", "x.png"],
            Defaults with { Seed = 3, SizeGiven = true, Frames = 5, DataDirectory = "d", ScenePath = "s.json", SceneGiven = true, ScreenshotPath = "x.png" }
        },
    };

    [Theory]
    [MemberData(nameof(ValidSets))]
    public void AcceptsValidSets(string[] args, CommandLineOptions expected)
    {
        var result = CommandLine.Parse(args);

        // The parser's error is the assertion message, so a wrongly refused row shows the reason.
        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// An argument starting with two dashes is not taken as a value, so "--data-dir --headless"
    /// lacks one, while "-3" is taken and then fails the range check. 99999999999 does not fit an
    /// int and gets the same message as any bad number. A size refuses a plus sign, a zero side, a
    /// third part and 99999. Recording alone does not end a headless run, so --record still needs
    /// --frames, unlike --autoplay or --replay.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "game.json" }, "unexpected argument 'game.json'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value (N)")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value (DIR)")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a non-empty value")]
    [InlineData(new[] { "--frames", "0" }, "--frames expects a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames expects a whole number of at least 1, not '-3'")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames expects a whole number of at least 1, not '1.5'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames expects a whole number of at least 1, not '99999999999'")]
    [InlineData(new[] { "--size", "540" }, "--size expects WxH")]
    [InlineData(new[] { "--size", "540x" }, "--size expects WxH")]
    [InlineData(new[] { "--size", "0x100" }, "--size expects WxH")]
    [InlineData(new[] { "--size", "+5x100" }, "--size expects WxH")]
    [InlineData(new[] { "--size", "100x100x100" }, "--size expects WxH")]
    [InlineData(new[] { "--size", "99999x100" }, "--size expects WxH")]
    [InlineData(new[] { "--seed", "abc" }, "--seed expects a whole number, not 'abc'")]
    [InlineData(new[] { "--screenshot", "out.jpg" }, "must end in .png")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--audio-out", "mix.mp3" }, "--audio-out writes WAV files; the name must end in .wav, not 'mix.mp3'")]
    [InlineData(new[] { "--audio-out" }, "--audio-out needs a value (FILE)")]
    [InlineData(new[] { "--headless", "--frames", "2", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--help=yes" }, "--help takes no value")]
    [InlineData(new[] { "--level", "0" }, "--level expects a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--record", "--autoplay" }, "--record needs a value (FILE)")]
    [InlineData(new[] { "--replay", "a.json", "--seed", "3" }, "--replay plays a recording as it was")]
    [InlineData(new[] { "--replay", "a.json", "--autoplay" }, "--replay plays a recording as it was")]
    [InlineData(new[] { "--check-levels", "--autoplay" }, "run on their own")]
    [InlineData(new[] { "--headless", "--record", "r.json" }, "--headless needs --frames N")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "--frames is given more than once")]
    public void RefusesBadInputWithOneLine(string[] args, string expectedFragment)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.Ok);
        // A refusal carries no options at all, so a caller cannot go on with half-parsed ones.
        Assert.Null(result.Options);
        Assert.Contains(expectedFragment, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void HelpListsEveryOptionOnItsOwnLine()
    {
        var lines = CommandLine.HelpText().Split('\n');

        // Matching at the start of the trimmed line ignores mentions inside another option's
        // description. The added space requires the name and its placeholder to end there, with
        // more text after them, and Assert.Single fails on a missing entry as well as a repeated
        // one.
        foreach (var option in new[] { "--data-dir DIR", "--size WxH", "--frames N", "--screenshot FILE", "--headless", "--help", "--scene FILE", "--seed N" })
            Assert.Single(lines, line => line.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
    }
}
