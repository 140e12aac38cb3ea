/*
 * Checks when routines started on a component run, wait, stop and fail, measured in host frames.
 * The constructor loads a scene with one owner object, and tests start iterators on it and step
 * the host. Ticker notes the frame of each resumption in log, so the entries show both which
 * routines ran and when.
 */
using System.Collections;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Hosting;

namespace Skyhook.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ActionComponent owner;
    private readonly List<string> log = new();

    public RoutineTests()
    {
        SceneObject obj = null!;
        host.Load("s", scene => { obj = new SceneObject("owner"); scene.AddRoot(obj); });
        owner = obj.AddComponent<ActionComponent>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Never ends by itself, so a routine running it stops only when something else stops it.
    /// </summary>
    private IEnumerator Ticker(string name)
    {
        while (true)
        {
            log.Add($"{name}@{host.Frame}");
            yield return null;
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_once_per_frame()
    {
        host.Step(2);
        owner.StartRoutine("Ticker", Ticker("t"));
        // The host stands at frame 2 and has not been stepped since the start, so this entry can
        // only come from the StartRoutine call.
        Assert.Equal(new[] { "t@2" }, log);
        host.Step(2);
        Assert.Equal(new[] { "t@2", "t@3", "t@4" }, log);
    }

    [Fact]
    public void Stopping_by_name_stops_every_instance_of_that_name_only()
    {
        owner.StartRoutine("A", Ticker("a1"));
        owner.StartRoutine("A", Ticker("a2"));
        owner.StartRoutine("B", Ticker("b"));
        owner.StopRoutine("A");
        // Stopping a name that is not running has no effect and does not throw.
        owner.StopRoutine("Missing");
        // Drops the entries that the first steps wrote during StartRoutine, leaving only what runs
        // after the stop.
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "b@1" }, log);
        Assert.False(owner.IsRoutineRunning("A"));
        Assert.True(owner.IsRoutineRunning("B"));
    }

    [Fact]
    public void Half_second_wait_resumes_exactly_thirty_frames_later()
    {
        host.Step();
        var resumedAt = -1;
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.5f);
            resumedAt = host.Frame;
        }
        owner.StartRoutine("Wait", Body());
        host.Step(40);
        // Started at frame 1, and half a second is 30 frames at 60 a second, so it resumes at 31.
        // Stepping 40 leaves room for a late resumption to show up as a wrong number.
        Assert.Equal(31, resumedAt);
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_current_step()
    {
        IEnumerator Body()
        {
            while (true)
            {
                log.Add("before");
                // Runs during the StartRoutine call itself. The stop does not cut the body short,
                // so "after" is still logged, but the routine is not resumed after the yield.
                owner.StopRoutine("Self");
                log.Add("after");
                yield return null;
            }
        }
        owner.StartRoutine("Self", Body());
        host.Step(3);
        Assert.Equal(new[] { "before", "after" }, log);
    }

    [Fact]
    public void Waiting_on_something_resumes_in_the_frame_it_is_done()
    {
        var done = false;
        var resumedAt = -1;
        IEnumerator Body()
        {
            yield return Wait.Until(() => done);
            resumedAt = host.Frame;
        }
        owner.StartRoutine("Until", Body());
        host.Step(5);
        done = true;
        host.Step();
        // Five frames pass with the condition false; it turns true between frames, and the sixth
        // sees it and resumes at once.
        Assert.Equal(6, resumedAt);
    }

    [Fact]
    public void Routines_resume_after_updates_and_deactivation_stops_them()
    {
        owner.onUpdate = () => log.Add("update");
        owner.StartRoutine("T", Ticker("t"));
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "update", "t@1" }, log);

        owner.SceneObject.SetActive(false);
        // Reactivating the object brings back its updates but not the routine that deactivation
        // stopped.
        owner.SceneObject.SetActive(true);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "update" }, log);
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        IEnumerator Faulty()
        {
            yield return null;
            // The first yield gets past the StartRoutine call, so the exception is raised during a
            // host step, where the other routine must carry on.
            throw new NullReferenceException("missing reference");
        }
        owner.StartRoutine("Faulty", Faulty());
        owner.StartRoutine("T", Ticker("t"));
        host.Step(3);
        Assert.False(owner.IsRoutineRunning("Faulty"));
        Assert.True(owner.IsRoutineRunning("T"));
    }
}
