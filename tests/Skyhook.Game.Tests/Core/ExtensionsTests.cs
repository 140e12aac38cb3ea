using System.Numerics;
using Skyhook.Engine;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsTests : GameFixture
{
    [Fact]
    public void Partial_setters_replace_only_the_given_components()
    {
        var t = Create("o").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.SetLocalPosition(y: 0.9f);
        Assert.Equal(new Vector3(1, 0.9f, 3), t.LocalPosition);

        t.SetLocalPosition();
        Assert.Equal(new Vector3(1, 0.9f, 3), t.LocalPosition);

        t.SetPosition(new Vector2(4, 5));
        Assert.Equal(new Vector3(4, 5, 0), t.Position);
    }

    [Fact]
    public void Rescale_changes_the_given_axes_and_returns_its_target()
    {
        var t = Create("o").Transform;
        t.LocalScale = new Vector3(1, 2, 3);
        Assert.Same(t, t.Rescale(x: 0.25f));
        Assert.Equal(new Vector3(0.25f, 2, 3), t.LocalScale);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.00856f)]
    [InlineData(0.2f, 0.05792f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void SmoothStepLerpTime_is_the_clamped_smoother_step(float time, float expected)
    {
        Assert.Equal(expected, 123f.SmoothStepLerpTime(time), 5);
    }

    [Fact]
    public void Log_wraps_the_message_in_upper_case_colour_markup()
    {
        var c = Create("o").Transform;
        c.Log("hello", new Color(1, 0, 0, 1));
        c.Log("mix", new Color(0.5f, 0.1f, 2f, 0.3f));
        Assert.Equal("<color=#FF0000>hello</color>", LogSink.Entries[^2].Message);
        Assert.Equal("<color=#801AFF>mix</color>", LogSink.Entries[^1].Message);
    }
}
