using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Hosting;

/// <summary>
/// Runs the engine on its fixed-step clock: loads a scene, steps frames with whatever feeds
/// input before each one (a scripted player, a replay, a test's script) and watches after it, and runs
/// the loop until the play is done. The app, the tests and the benchmarks all stand on it; its
/// forms differ only in what they override of <see cref="Run"/>'s phases: headless, a frame is
/// one step as fast as it goes; the window measures real time, reads its input, steps as often
/// as that time asks and draws.
/// </summary>
public class GameHost : IDisposable
{
    public GameHost(RuntimeOptions? options = null)
    {
        Runtime = new Runtime(options);
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    /// <summary>Frames stepped so far.</summary>
    public int Frame => Runtime.Clock.FrameCount;

    /// <summary>Runs before each step: a scripted player or a replay queues its input here.</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Runs after each step: watchers of the play look at the result here.</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Raised after every step, after <see cref="AfterStep"/>; more than one listener may watch.</summary>
    public event Action? Stepped;

    /// <summary>True once the play ends by itself (the scripted player is done, the replay ran out).</summary>
    public Func<bool>? Finished { get; set; }

    public bool IsFinished => Finished?.Invoke() == true;

    public GameHost Load(ISceneSource source)
    {
        Runtime.LoadScene(source);
        return this;
    }

    public GameHost Load(string name, Action<Scene> build) => Load(new DelegateSceneSource(name, build));

    /// <summary>Steps <paramref name="frames"/> fixed frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOnce();
    }

    private void StepOnce()
    {
        BeforeStep?.Invoke();
        Runtime.Step();
        AfterStep?.Invoke();
        Stepped?.Invoke();
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds * GameClock.FrameRate - 1e-3f));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    /// <summary>
    /// Runs the loop: <see cref="Open"/>, then frame after frame (<see cref="RunFrame"/>) until
    /// <paramref name="frameLimit"/> frames have been stepped, the play finishes by itself, the
    /// game asks to quit or a frame says to stop, then <see cref="Ended"/>; and <see cref="Close"/>
    /// however it went, also when opening or a frame threw.
    /// </summary>
    public void Run(int? frameLimit = null)
    {
        try
        {
            Open(frameLimit);
            while (!ReachedEnd(frameLimit) && RunFrame(frameLimit)) { }
            Ended();
        }
        finally
        {
            Close();
        }
    }

    /// <summary>True once the loop has nothing more to run: the frame limit, the play's end or a quit.</summary>
    protected bool ReachedEnd(int? frameLimit) =>
        frameLimit is { } limit && Frame >= limit || IsFinished || Runtime.QuitRequested;

    /// <summary>Before the first frame of <see cref="Run"/>.</summary>
    protected virtual void Open(int? frameLimit) { }

    /// <summary>One pass of the loop; false ends the run. Headless, one step as fast as it goes.</summary>
    protected virtual bool RunFrame(int? frameLimit)
    {
        StepOnce();
        return true;
    }

    /// <summary>After the last frame of a run that ended as it should (not by an exception).</summary>
    protected virtual void Ended() { }

    /// <summary>Last of <see cref="Run"/>, however it went: let go of what <see cref="Open"/> took, as far as it got.</summary>
    protected virtual void Close() { }

    public void Press(float x, float y, int pointer = 0) => Runtime.Input.Press(new Vector2(x, y), pointer);
    public void Move(float x, float y, int pointer = 0) => Runtime.Input.Move(new Vector2(x, y), pointer);
    public void Release(float x, float y, int pointer = 0) => Runtime.Input.Release(new Vector2(x, y), pointer);

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps one frame apart, releases at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int pointer = 0)
    {
        Runtime.Input.Press(from, pointer);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Runtime.Input.Move(Vector2.Lerp(from, to, i / (float)frames), pointer);
            Step();
        }
        Runtime.Input.Release(to, pointer);
        Step();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing) Runtime.Dispose();
    }
}
