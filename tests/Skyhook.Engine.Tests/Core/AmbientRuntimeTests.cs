/*
 * Pins down which runtime the static facades reach and what stays separate between runtimes. Most
 * tests make two headless hosts, act through a facade or a component, then look at both runtimes
 * to see where the effect landed. The order in which hosts are made matters, because making one
 * also makes its runtime current. The log tests apply the same idea to captures, which belong to a
 * flow and can nest.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.Core;

/// <summary>Which runtime the static facades answer for, and what each runtime keeps to itself.</summary>
public sealed class AmbientRuntimeTests
{
    [Fact]
    public void The_facades_follow_the_runtime_last_made_stepped_or_entered_on_this_flow()
    {
        using var a = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        Assert.Same(a.Runtime, Runtime.Current);
        using var b = new HeadlessHost(new RuntimeOptions { Seed = 2 });
        Assert.Same(b.Runtime, Runtime.Current);

        a.Step(); // a step makes its runtime current and leaves it so for the code between frames
        Settings.SetInt("_Score", 3);
        using (b.Runtime.Enter())
        {
            Settings.SetInt("_Score", 9);
            // Host b has not been stepped, so its count is 0 although a has already run one frame.
            Assert.Equal(0, Time.FrameCount);
        }
        Assert.Same(a.Runtime, Runtime.Current); // the scope gives back the runtime before it
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal(3, a.Runtime.Settings.GetInt("_Score"));
        Assert.Equal(9, b.Runtime.Settings.GetInt("_Score"));

        b.Dispose();
        Assert.Same(a.Runtime, Runtime.Current);
        // Disposing b left a current because b was not the current one; disposing a leaves none.
        // Both hosts are disposed again when the method ends, so Dispose has to bear a second
        // call.
        a.Dispose();
        Assert.Null(Runtime.CurrentOrNull);
    }

    [Fact]
    public async Task A_runtime_made_on_another_thread_is_not_current_here()
    {
        using var mine = new HeadlessHost();
        Runtime? seenThere = null;
        var other = await Task.Run(() =>
        {
            // Made inside the task, so it becomes current on that flow only; the awaiting flow
            // keeps its own runtime.
            var host = new HeadlessHost();
            seenThere = Runtime.CurrentOrNull;
            return host;
        });
        using (other)
        {
            Assert.Same(other.Runtime, seenThere);
            Assert.Same(mine.Runtime, Runtime.Current);
        }
    }

    [Fact]
    public void Each_runtime_hands_out_its_own_services_and_takes_doubles_in_their_place()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Assert.NotSame(a.Runtime.Haptics, b.Runtime.Haptics);
        Assert.NotSame(a.Runtime.Social, b.Runtime.Social);

        // The double goes into a alone. Both runtimes then get a heavy tap, and a count of 1 shows
        // that b's went elsewhere.
        var recording = TestServices.Install(a.Runtime).Haptics;
        using (a.Runtime.Enter()) Haptics.Heavy();
        using (b.Runtime.Enter()) Haptics.Heavy();
        Assert.Equal(1, recording.Count(HapticKind.Heavy));

        var made = 0;
        // Both factories raise the counter, so made staying at 1 proves that the second call
        // returned the stored list without running its factory.
        var first = a.Runtime.Services.GetOrAdd(_ => { made++; return new List<int>(); });
        Assert.Same(first, a.Runtime.Services.GetOrAdd(_ => { made++; return new List<int>(); }));
        Assert.Null(b.Runtime.Services.Find<List<int>>());
        Assert.Equal(1, made);
    }

    [Fact]
    public async Task A_log_capture_hears_only_its_own_flow()
    {
        var heard = new MemoryLogSink[2];
        var go = new Barrier(2);
        Task Writer(int index) => Task.Run(() =>
        {
            heard[index] = new MemoryLogSink();
            using var capture = Log.Capture(heard[index], LogLevel.Debug);
            // The first wait holds both writers until both captures are open, and the second keeps
            // them open until both have written. The writing therefore overlaps, and a capture
            // that heard the other flow would hold more than 50 entries.
            go.SignalAndWait();
            for (var i = 0; i < 50; i++) Log.Info($"writer {index} line {i}");
            go.SignalAndWait();
        });
        await Task.WhenAll(Writer(0), Writer(1));

        for (var index = 0; index < 2; index++)
        {
            Assert.Equal(50, heard[index].Entries.Count);
            Assert.All(heard[index].Entries, e => Assert.StartsWith($"writer {index} ", e.Message));
        }
    }

    [Fact]
    public void A_log_capture_keeps_its_own_level_nests_and_stops_when_disposed()
    {
        var outer = new MemoryLogSink();
        var inner = new MemoryLogSink();
        using (Log.Capture(outer, LogLevel.Warning))
        {
            using (Log.Capture(inner, LogLevel.Debug))
            {
                Assert.True(Log.IsEnabled(LogLevel.Debug));
                Log.Debug("detail");
                Log.Error("broken");
            }
            Log.Error("after inner");
        }
        Log.Error("after both");

        Assert.Equal(new[] { (LogLevel.Debug, "detail"), (LogLevel.Error, "broken") }, inner.Entries);
        // The outer capture also hears the error logged inside the inner one, but not the debug
        // line, which is below its own level. The line logged after both scopes reaches neither.
        Assert.Equal(new[] { (LogLevel.Error, "broken"), (LogLevel.Error, "after inner") }, outer.Entries);
    }

    [Fact]
    public void A_component_works_with_its_own_runtime_even_while_another_is_current()
    {
        using var a = new HeadlessHost(new RuntimeOptions { ScreenWidth = 400, ScreenHeight = 800 });
        a.Load("a", _ => { });
        var canvasObject = new SceneObject("canvas", new RectTransform());
        a.Runtime.Scene.AddRoot(canvasObject);
        var canvas = canvasObject.AddComponent<Canvas>();
        // Created while a is still current, so the probe lands in a's scene. Host b has to be made
        // after this line, or the test would no longer separate the owning runtime from the
        // current one.
        var probe = SceneObject.Create("probe").AddComponent<Skyhook.Engine.Tests.Core.Probe>();
        using var b = new HeadlessHost(new RuntimeOptions { ScreenWidth = 1000, ScreenHeight = 500 });
        Assert.Same(b.Runtime, Runtime.Current);

        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
        probe.StartRoutine("Forever", Forever());
        Assert.True(probe.IsRoutineRunning("Forever"));
        Assert.True(a.Runtime.Routines.IsRunning(probe, "Forever")); // on the runtime that steps it, not the current one
        Assert.False(b.Runtime.Routines.IsRunning(probe, "Forever"));
        Assert.Equal(new System.Numerics.Vector2(400, 800), canvas.Size); // the screen of its own runtime (the window draws it while b may be current)
    }
}
