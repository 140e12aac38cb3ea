/*
 * Checks Color's interpolation, alpha handling, equality and text form by comparing whole values,
 * so a change to any channel shows.
 */
using System.Globalization;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tests.Maths;

public class ColorTests
{
    [Fact]
    public void Lerp_is_clamped_per_channel()
    {
        var from = new Color(0f, 1f, 0f, 0f);
        var to = new Color(1f, 0f, 0.5f, 1f);
        // Blue runs from 0 to 0.5, so halfway is 0.25; these values are exact in binary, which
        // permits comparison without a tolerance.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.5f), Color.Lerp(from, to, 0.5f));
        Assert.Equal(to, Color.Lerp(from, to, 3f));
        Assert.Equal(from, Color.Lerp(from, to, -1f));
    }

    [Fact]
    public void Alpha_defaults_to_opaque_and_WithAlpha_keeps_the_rest()
    {
        var c = new Color(0.2f, 0.4f, 0.6f);
        Assert.Equal(1f, c.A);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), c.WithAlpha(0.3f));
        Assert.Equal(0f, Color.Clear.A);
        Assert.NotEqual(Color.Clear, Color.Black);
        Assert.True(Color.Red != Color.Magenta);
    }

    [Fact]
    public void ToString_does_not_depend_on_the_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting by the current culture would give "0,5"
            // here. The finally block restores the culture even when the assertion fails, so later
            // code on this thread is not affected.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("RGBA(1, 0.5, 0.25, 1)", new Color(1f, 0.5f, 0.25f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
