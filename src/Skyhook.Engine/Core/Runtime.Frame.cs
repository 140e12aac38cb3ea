namespace Skyhook.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame of exactly 1/60 s: input is taken, physics steps and reports, pointer
    /// events are delivered, components update, tweens advance, routines resume, late updates
    /// run, then destroyed objects are removed, the overlay labels are gathered for the window to
    /// draw, and changed settings go to the disk writer. A paused runtime only delivers pointer events.
    /// </summary>
    public void Step()
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        var previous = CurrentOrNull;
        MakeCurrent();
        try
        {
            InFrame = true;
            try
            {
                if (IsPaused) RunPausedStages();
                else RunStages();
            }
            finally
            {
                InFrame = false;
            }
            Settings.Flush();
            RunPendingSceneLoad();
        }
        finally
        {
            Restore(previous);
        }
    }

    private void RunStages()
    {
        Clock.BeginFrame();
        Input.BeginFrame();
        Lifecycle.RunPendingStarts();
        PhysicsStage?.RunStage();
        PointerStage?.RunStage();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Tweens.Advance(Clock.DeltaTime);
        Routines.ResumeAll();
        Lifecycle.RunLateUpdates();
        Lifecycle.EndOfFrame(Clock.TimeAsDouble);
        Overlay.Run();
        AudioStage?.RunStage();
    }

    private void RunPendingSceneLoad()
    {
        if (pendingSceneLoad is not { } index) return;
        pendingSceneLoad = null;
        LoadNow(buildScenes[index], index);
    }
}
