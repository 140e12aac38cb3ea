/*
 * Checks how the notice's text is prepared: Wrap breaks it into lines by a measuring function
 * passed in, and Sentence tidies the console's wording.
 */
using Skyhook.Desktop.Windowing;

namespace Skyhook.Desktop.Tests.Windowing;

public sealed class AlreadyRunningNoticeTests
{
    // Ten pixels a character, whatever the size: lines of at most ten characters in 100 pixels.
    private static int Measure(string text, int size) => text.Length * 10;

    [Theory]
    [InlineData("one two three four", new[] { "one two", "three four" })]
    [InlineData("a /very/long/folder/path here", new[] { "a", "/very/long", "/folder/pa", "th here" })]
    [InlineData("exactly10c", new[] { "exactly10c" })]
    [InlineData("", new string[0])]
    public void The_refusal_is_broken_into_lines_that_fit_and_a_path_too_long_for_one_is_broken_too(string text, string[] lines)
    {
        // "/very/long/folder/path" has 22 characters, so it is cut after 10 and 20, and the
        // remaining "th" shares its line with "here".
        var wrapped = AlreadyRunningNotice.Wrap(text, 100, 18, Measure);
        Assert.Equal(lines, wrapped);
        Assert.All(wrapped, line => Assert.True(Measure(line, 18) <= 100));
    }

    /// <summary>
    /// The first letter is raised, and a full stop added only where none stands.
    /// </summary>
    [Theory]
    [InlineData("the data folder '/d' is in use", "The data folder '/d' is in use.")]
    [InlineData("done.", "Done.")]
    public void The_console_line_becomes_a_sentence(string problem, string sentence) =>
        Assert.Equal(sentence, AlreadyRunningNotice.Sentence(problem));
}
