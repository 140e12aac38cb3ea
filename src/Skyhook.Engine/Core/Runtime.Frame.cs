namespace Skyhook.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame of exactly 1/60 s: input is taken, physics steps and reports, pointer
    /// events are delivered, components update, tweens advance, routines resume, late updates
    /// run, then destroyed objects are removed and changed settings reach the disk.
    /// </summary>
    public void Step()
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        current = this;
        InFrame = true;
        try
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
            AudioStage?.RunStage();
        }
        finally
        {
            InFrame = false;
        }
        Settings.Flush();
        if (pendingSceneLoad is { } index)
        {
            pendingSceneLoad = null;
            LoadNow(buildScenes[index], index);
        }
    }
}
