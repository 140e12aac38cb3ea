using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tweens;

/// <summary>
/// One running animation of a value from its start (read when the tween was made) to an end value.
/// A routine can <c>yield return</c> a tween to wait until it has completed or been killed.
/// </summary>
public abstract class Tween : IWait
{
    // Durations written as decimals (0.1 s, 0.25 s) are not exact in floats, and neither is 1/60;
    // without a little slack a tween could finish one frame late on rounding alone.
    private const double CompletionSlack = 1e-5;

    private Action? onUpdate;
    private Action? onComplete;
    private double elapsed;
    private bool killed;

    private protected Tween(float duration)
    {
        Duration = duration;
    }

    /// <summary>
    /// The object this tween animates, used to kill all tweens of one object at once. When it is an
    /// engine object that gets destroyed, the tween stops (without completing) on its next advance.
    /// </summary>
    public object? Target { get; private set; }

    /// <summary>Seconds from start to end; zero or less completes on the first advance.</summary>
    public float Duration { get; }

    /// <summary>Curve of the progress; <see cref="Easing.Default"/> unless set.</summary>
    public Ease Ease { get; private set; } = Easing.Default;

    public float Elapsed => (float)elapsed;

    /// <summary>Reached its end (by time, or killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Still to be advanced: neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !killed;

    /// <summary>Completed or killed: a routine waiting on this tween resumes.</summary>
    public bool IsDone => IsComplete || killed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called after each write of the value (replaces an earlier callback).</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the end is reached (replaces an earlier callback); not called when killed without completion.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and no completion
    /// callback runs; with it the end value is written and the completion callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Apply(1f);
        else killed = true;
    }

    internal void Advance(float deltaTime)
    {
        // The object it animates was removed from the scene: writing on would touch a dead object.
        if (Target is EngineObject { IsDestroyed: true })
        {
            killed = true;
            return;
        }
        if (deltaTime > 0f) elapsed += deltaTime;
        double progress = Duration > 0f ? elapsed / Duration : 1.0;
        Apply(progress >= 1.0 - CompletionSlack ? 1f : (float)progress);
    }

    private void Apply(float t)
    {
        bool final = t >= 1f;
        try
        {
            // The end is written exactly rather than recomputed, so it never comes out a rounding step off.
            Write(final ? 1f : Easing.Evaluate(Ease, t), final);
        }
        catch (Exception ex)
        {
            // A setter that throws would throw every frame: report it once and stop this tween.
            Log.Exception(ex, $"Tween on {Describe()} failed to write its value and was stopped");
            killed = true;
            return;
        }

        if (onUpdate != null)
        {
            try { onUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"Tween update callback on {Describe()} failed"); }
        }

        // The update callback may have killed or completed this tween itself.
        if (!final || !IsActive) return;
        IsComplete = true;
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception ex) { Log.Exception(ex, $"Tween completion callback on {Describe()} failed"); }
        }
    }

    private string Describe() => Target?.ToString() ?? "(no target)";

    /// <summary>Writes the value at eased progress <paramref name="eased"/>; <paramref name="final"/> means write the end exactly.</summary>
    private protected abstract void Write(float eased, bool final);
}
