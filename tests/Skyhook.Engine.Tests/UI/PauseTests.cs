/*
 * Checks what a pause stops and what it lets through. Each test loads its scene through UiFixture,
 * pauses the runtime and goes on stepping the host, then compares the state with a snapshot or
 * reads PointerRecorder's journal. The host can therefore be stepped while its frame number stands
 * still, and pointer input is still handled in those steps.
 */
using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Tests.Core;
using Skyhook.Engine.Tweens;

namespace Skyhook.Engine.Tests.UI;

/// <summary>A paused runtime: the game stands still, the pause panel's pointer events still arrive.</summary>
public sealed class PauseTests : UiFixture
{
    /// <summary>
    /// Runs without end and notes one frame number each time it is resumed, so the length of the
    /// list tells how many frames the routine has lived through.
    /// </summary>
    private static IEnumerator Count(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void While_paused_no_game_time_passes_but_a_button_can_still_be_clicked()
    {
        var canvas = Canvas();
        Target(canvas, "resume", 0, 0, 100, 100);
        var updates = 0;
        var mover = new SceneObject("mover");
        Runtime.Scene.AddRoot(mover);
        mover.AddComponent<ActionComponent>().onUpdate = () => updates++;
        var routineFrames = new List<int>();
        mover.GetComponent<ActionComponent>()!.StartRoutine("count", Count(routineFrames));
        // One second is far longer than the few frames run here, so the tween is still under way
        // when the game resumes and a further move can be seen.
        mover.Transform.TweenPosition(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var falling = new SceneObject("falling");
        falling.AddComponent<SphereCollider>();
        falling.AddComponent<Rigidbody>();
        Runtime.Scene.AddRoot(falling);
        // Lets everything get going first, so that the comparisons below are about things in
        // motion.
        Host.Step(3);

        Runtime.Pause();
        var frame = Host.Frame;
        var (updatesBefore, routineBefore) = (updates, routineFrames.Count);
        var (moverAt, fallingAt) = (mover.Transform.Position, falling.Transform.Position);
        // With the step inside Press and the one inside Release, the host is stepped 22 times
        // during the pause.
        Host.Step(20);
        Press(10, 10);
        Release(10, 10);

        Assert.Equal(frame, Host.Frame);
        Assert.Equal(frame, Time.FrameCount);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(routineBefore, routineFrames.Count);
        Assert.Equal(moverAt, mover.Transform.Position);
        Assert.Equal(fallingAt, falling.Transform.Position);
        Assert.Contains("resume.Click", PointerRecorder.Journal);

        Runtime.Resume();
        // A single step must advance the game by exactly one frame: the paused steps are not made
        // up for.
        Host.Step();
        Assert.Equal(frame + 1, Host.Frame);
        Assert.Equal(updatesBefore + 1, updates);
        Assert.Equal(frame + 1, routineFrames[^1]);
        Assert.True(mover.Transform.Position.Y > moverAt.Y);
        Assert.True(falling.Transform.Position.Y < fallingAt.Y);
    }

    [Fact]
    public void Pausing_lets_go_of_a_held_pointer_without_a_click_and_its_late_release_is_ignored()
    {
        var canvas = Canvas();
        Target(canvas, "surface", 0, 0, 1000, 2000);
        Press(100, 100);
        // Moving 200 pixels with the pointer down turns the press into a drag, which is why
        // EndDrag is expected below.
        Move(100, 300);
        PointerRecorder.Clear();

        Runtime.Pause();
        Host.Step();
        // The order matters: the press ends before the drag, and the hover last. No Click may
        // appear, since the player did not let go.
        Assert.Equal(new[] { "surface.Up", "surface.EndDrag", "surface.Exit" }, PointerRecorder.Journal);
        Assert.False(Events.GetPointer(0).IsPressed);

        // The button the player still holds comes up later: it only hovers, nothing is pressed or clicked.
        PointerRecorder.Clear();
        Move(100, 350);
        Runtime.Resume();
        Release(100, 350);
        Assert.All(PointerRecorder.Journal, e => Assert.True(e is "surface.Enter" or "surface.Exit", e));

        PointerRecorder.Clear();
        Press(100, 100);
        Release(100, 100);
        // A fresh press works normally again. There is no Enter in the list, so the pointer still
        // counts as over the surface from the late move.
        Assert.Equal(new[] { "surface.Down", "surface.Up", "surface.Click", "surface.Exit" }, PointerRecorder.Journal);
    }

    [Fact]
    public void A_new_scene_starts_running()
    {
        Runtime.Pause();
        Host.Load("next", _ => { });
        // Read after the load, so that only the step below is counted.
        var frame = Host.Frame;
        Host.Step();
        Assert.False(Runtime.IsPaused);
        Assert.Equal(frame + 1, Host.Frame);
    }
}
