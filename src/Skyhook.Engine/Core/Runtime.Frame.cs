using Skyhook.Engine.Tweens;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame of exactly 1/60 s: input is taken, physics steps and reports, pointer
    /// events are delivered, components update, tweens advance, routines resume, late updates
    /// run, then destroyed objects are removed, the overlay labels are gathered for the window to
    /// draw, and changed settings go to the disk writer (<see cref="Stages"/> lists them). A paused
    /// runtime only delivers pointer events, removes what they destroyed and goes on sounding.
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
                RunStages(IsPaused);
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

    /// <summary>One stage of the frame: its name, what it runs, and whether it runs while the game is paused.</summary>
    public readonly record struct FrameStage(string Name, Action Run, bool WhilePaused = false);

    // The frame, stage by stage, in the order every frame runs them; this list is the one place
    // that order is written. A paused frame runs only the stages marked for it: the pause panel's
    // buttons keep working (input, pointer events, the removal of what they destroyed) and the
    // sound goes on (the music, the hums fading out) so the device never runs dry, while the
    // clock, physics, updates, tweens and routines stand still.
    private FrameStage[] BuildFrame() =>
    [
        new("clock", Clock.BeginFrame),
        new("input", Input.BeginFrame, WhilePaused: true),
        new("pending starts", Lifecycle.RunPendingStarts),
        new("physics", ((IFrameStage)Physics).RunStage),
        new("pointer events", ((IFrameStage)EventSystem).RunStage, WhilePaused: true),
        // Components created by the physics callbacks or the pointer handlers start before they update.
        new("pending starts", Lifecycle.RunPendingStarts),
        new("updates", Lifecycle.RunUpdates),
        new("tweens", () => Tweens.Advance(Clock.DeltaTime)),
        new("routines", Routines.ResumeAll),
        new("late updates", Lifecycle.RunLateUpdates),
        new("end of frame", () => Lifecycle.EndOfFrame(Clock.TimeAsDouble), WhilePaused: true),
        new("overlay", Overlay.Run),
        new("audio", ((IFrameStage)Audio).RunStage, WhilePaused: true),
    ];

    private readonly FrameStage[] stages;

    /// <summary>The stages of a frame, in the order they run.</summary>
    public IReadOnlyList<FrameStage> Stages => stages;

    private void RunStages(bool paused)
    {
        foreach (var stage in stages)
            if (!paused || stage.WhilePaused) stage.Run();
    }

    private void RunPendingSceneLoad()
    {
        if (pendingSceneLoad is not { } index) return;
        pendingSceneLoad = null;
        LoadNow(buildScenes[index], index);
    }
}
