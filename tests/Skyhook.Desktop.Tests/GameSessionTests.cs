/*
 * Checks that a session passes its arguments to the engine's runtime and that one Step is one
 * engine frame. Both tests run on a temporary data folder with no scene.
 */
using Skyhook.Desktop;

namespace Skyhook.Desktop.Tests;

public class GameSessionTests
{
    [Theory]
    [InlineData(42)]
    [InlineData(null)]
    public void HandsTheCommandLineToTheEngine(int? seed)
    {
        // With no seed given, the expected value is the engine's own default, read from fresh
        // options.
        var expectedSeed = seed ?? new Skyhook.Engine.Core.RuntimeOptions().Seed;
        using var temp = new TempFolder();
        // Declared after the folder, so it is disposed before it.
        using var session = new GameSession(temp.Path, null, seed, 300, 640);

        Assert.Equal(expectedSeed, session.Runtime.Options.Seed);
        Assert.Equal(temp.Path, session.Runtime.Options.DataDirectory);
        Assert.Equal((300, 640), (session.Runtime.ScreenWidth, session.Runtime.ScreenHeight));
    }

    [Fact]
    public void EachStepIsOneEngineFrame()
    {
        using var temp = new TempFolder();
        using var session = new GameSession(temp.Path, null, 7, 540, 1170);

        for (var i = 0; i < 3; i++)
            session.Step();
        session.SetScreenSize(800, 600);

        Assert.Equal(3, session.Frame);
        Assert.Equal(3, session.Runtime.Clock.FrameCount);
        Assert.Equal((800, 600), (session.Runtime.ScreenWidth, session.Runtime.ScreenHeight));
    }
}
