using Skyhook.Desktop.Rendering;

namespace Skyhook.Desktop.Tests.Rendering;

/// <summary>The window's notice lines: a long live-reload error laid into lines that fit the window.</summary>
public sealed class NoticeOverlayTests
{
    // A stand-in for the font: every character half the size wide.
    private static int Measure(string text, int size) => text.Length * size / 2;

    [Theory]
    [InlineData("content/templates/levels/level-3.template.json: objects[0].children[12].components[0].moveProps.duration: expected a number, found a string", 20, 300)]
    [InlineData("short", 20, 300)]
    [InlineData("a_single_word_far_longer_than_any_window_can_show_on_one_line_of_the_notice", 20, 200)]
    [InlineData("two paragraphs\\nthe second one", 20, 120)]
    public void Wrapped_lines_fit_the_width_and_keep_every_character(string text, int size, int width)
    {
        text = text.Replace("\\n", "\n");
        var lines = NoticeOverlay.Wrap(text, size, width, Measure);
        Assert.All(lines, line => Assert.True(Measure(line, size) <= width, $"'{line}' is {Measure(line, size)} px wide, over {width}"));
        Assert.Equal(text.Replace(" ", "").Replace("\n", ""), string.Concat(lines).Replace(" ", ""));
    }
}
