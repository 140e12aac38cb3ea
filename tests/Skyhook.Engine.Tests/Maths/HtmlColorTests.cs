/*
 * Checks HtmlColor.TryParse with one table of accepted texts and their channels and one list of
 * rejected texts, looking at both the returned flag and the out value.
 */
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tests.Maths;

public sealed class HtmlColorTests
{
    /// <summary>
    /// Channels are bytes over 255: hex 80 is 128. In the short forms a digit counts twice, so 8
    /// means 88, which is 136. Without alpha digits the colour is opaque, and names match in any of
    /// the casings shown.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Valid => new()
    {
        { "#FF8000", 1f, 128 / 255f, 0f, 1f },
        { "#ff800040", 1f, 128 / 255f, 0f, 64 / 255f },
        { "#F80", 1f, 136 / 255f, 0f, 1f },
        { "#F808", 1f, 136 / 255f, 0f, 136 / 255f },
        { "#000000", 0f, 0f, 0f, 1f },
        { "red", 1f, 0f, 0f, 1f },
        { "Teal", 0f, 128 / 255f, 128 / 255f, 1f },
        { "GREY", 128 / 255f, 128 / 255f, 128 / 255f, 1f },
    };

    [Theory, MemberData(nameof(Valid))]
    public void Html_colour_text_parses_to_its_channels(string text, float r, float g, float b, float a)
    {
        Assert.True(HtmlColor.TryParse(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    /// <summary>
    /// The digit counts here are 0, 5, 7 and 10, none of them a valid form. The signed rows have
    /// the right length but would slip through a number parser that takes signs, and the spaced
    /// rows show that text is not trimmed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#FF80000")]
    [InlineData("#FF80000000")]
    [InlineData("#GG8000")]
    [InlineData("#-F8000")]
    [InlineData("#+F8000")]
    [InlineData(" #FF8000")]
    [InlineData("#FF8000 ")]
    [InlineData("reddish")]
    public void Text_that_is_not_an_html_colour_fails_and_gives_transparent_black(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var color));
        Assert.Equal(new Color(0, 0, 0, 0), color);
    }
}
