using System.Collections;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Core.Routines;

/// <summary>
/// Runs per-frame routines cooperatively on the main thread, in the order they were started.
/// A routine's first step runs inside the call that starts it; later steps in the routine stage
/// of a later frame, never twice in one frame.
/// </summary>
public sealed class RoutineScheduler
{
    // Timed waits compare against the game clock; the margin absorbs float rounding so a 0.5 s
    // wait takes exactly 30 frames.
    private const double TimeMargin = 1e-6;

    private readonly GameClock clock;
    private readonly List<Routine> routines = new();

    internal RoutineScheduler(GameClock clock) => this.clock = clock;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in routines) if (!r.Finished) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, string? name, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, name, body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.Scene is null || owner.IsDestroyed)
        {
            Log.Warning($"Routine '{name}' of {owner} was not started: its object is not active in a running scene.");
            routine.Finished = true;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in routines)
            if (!r.Finished && ReferenceEquals(r.Owner, owner) && r.Name == name) Finish(r);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (!r.Finished && ReferenceEquals(r.Owner, owner)) Finish(r);
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var r in routines)
            if (!r.Finished && ReferenceEquals(r.Owner, owner) && r.Name == name) return true;
        return false;
    }

    internal void StopEverything()
    {
        foreach (var r in routines) r.Finished = true;
        routines.Clear();
    }

    /// <summary>The routine stage of a frame.</summary>
    internal void ResumeAll()
    {
        var frame = clock.FrameCount;
        var now = clock.TimeAsDouble;
        var count = routines.Count; // routines started during this stage wait for the next frame
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.Finished || r.ResumeFrame > frame || r.WakeTime > now) continue;
            if (r.WaitingFor is { IsDone: false }) continue;
            r.WaitingFor = null;
            Advance(r);
        }
        Compact();
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Routine '{r.Name ?? "(unnamed)"}' of {r.Owner}");
            more = false;
        }
        if (!more) { Finish(r); return; }
        if (r.Finished) return; // stopped itself during the step
        r.ResumeFrame = clock.FrameCount + 1;
        r.WakeTime = 0;
        switch (r.Body.Current)
        {
            case WaitSeconds wait:
                r.WakeTime = clock.TimeAsDouble + wait.Duration - TimeMargin;
                break;
            case IWait wait:
                r.WaitingFor = wait;
                break;
        }
    }

    private static void Finish(Routine r) => r.Finished = true;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.Finished) continue;
            routines[write++] = r;
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }
}
