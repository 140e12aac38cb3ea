using System.Numerics;

namespace Skyhook.Engine;

/// <summary>
/// Runs the engine without a window on its fixed-step clock: load a scene, step frames, feed
/// scripted pointer input. Tests, autoplay and benchmarks all stand on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions? options = null)
    {
        Runtime = new Runtime(options);
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public int Frame => Runtime.Clock.FrameCount;

    /// <summary>Raised after every frame the host steps; a window that draws what the host plays hooks in here.</summary>
    public event Action? Stepped;

    public HeadlessHost Load(ISceneSource source)
    {
        Runtime.LoadScene(source);
        return this;
    }

    public HeadlessHost Load(string name, Action<Scene> build) => Load(new DelegateSceneSource(name, build));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOnce();
    }

    private void StepOnce()
    {
        Runtime.Step();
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

    public void Dispose() => Runtime.Dispose();
}
