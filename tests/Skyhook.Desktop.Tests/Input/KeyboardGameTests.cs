using Skyhook.Desktop.Input;
using Skyhook.Engine.Core;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Desktop.Tests.Input;

/// <summary>
/// The real game scene driven through the keys, without a window: a phone-sized session half a
/// second in, stepped frame by frame as the window steps it.
/// </summary>
public abstract class KeyboardGameTests : IDisposable
{
    private readonly TempFolder temp = new();
    protected readonly GameSession session;
    protected readonly PlayerControls controls;

    protected KeyboardGameTests()
    {
        session = new GameSession(temp.Path, SceneLocator.Find(CommandLineOptions.DefaultScene), 3, 540, 1170);
        session.LoadScene();
        controls = new PlayerControls(session.Runtime);
        Frames(30, new KeyState());
    }

    public void Dispose()
    {
        session.Dispose();
        temp.Dispose();
    }

    protected Runtime Runtime => session.Runtime;

    /// <summary>Drawn frames of one engine step each, the keys held throughout, the window focused.</summary>
    protected void Frames(int count, KeyState keys, bool focused = true)
    {
        for (var i = 0; i < count; i++)
        {
            controls.BeforeFrame(keys, focused, minimised: false);
            // As the window does: a paused game steps the keys only while it waits for a hold.
            if (!Runtime.IsPaused || controls.Game.WaitsForHold) controls.BeforeStep(keys);
            session.Step();
        }
    }
}
