/*
 * Drives a TweenManager by hand in steps of a sixtieth of a second and checks what its tweens
 * write, when they finish and which callbacks they fire. Most tests build tweens over the fields
 * of a Box, advance a counted number of frames and compare the result with a value worked out
 * beforehand. The manager is an instance field, and xUnit constructs the class anew for each test
 * case, so no tween leaks from one case into another. Time moves only through Advance, which makes
 * the frame counts exact.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Services;
using Skyhook.Engine.Tweens;

namespace Skyhook.Engine.Tests.Tweens;

public class TweenManagerTests
{
    /// <summary>
    /// A sixtieth has no exact float value, so summing it frame by frame drifts a little from the
    /// nominal duration. The completion test relies on the manager absorbing that drift.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Box
    {
        public float Value;
        public Vector2 Flat;
        public Vector3 Position;
        public Color Tint = Color.White;
        public Quaternion Turn = Quaternion.Identity;
    }

    private readonly TweenManager tweens = new();

    /// <summary>
    /// Sets the box as the target as well as the thing written to, because Kill(box) finds tweens
    /// by target and not by what their setter touches. No ease is set, so callers get the default
    /// curve unless they chain SetEase.
    /// </summary>
    private Tween TweenValue(Box box, float end, float duration) =>
        tweens.To(() => box.Value, v => box.Value = v, end, duration).SetTarget(box);

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) tweens.Advance(Frame);
    }

    /// <summary>
    /// Each case pins completion from both sides: one frame early the tween must be unfinished and
    /// off its end value, and the next frame must finish it exactly. For 0.25 s that means 14
    /// frames short, 15 done.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(0.7f, 42)]
    [InlineData(1f, 60)]
    [InlineData(2.3f, 138)]
    [InlineData(241f / 60f, 241)] // rounds so that 241 frames fall a hair short
    public void Completes_on_the_frame_its_duration_is_reached(float duration, int frames)
    {
        var box = new Box();
        Tween tween = TweenValue(box, 10f, duration);
        Run(frames - 1);
        Assert.False(tween.IsComplete);
        Assert.NotEqual(10f, box.Value);
        Run(1);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Update_runs_after_each_write_and_completion_last_and_once()
    {
        var box = new Box();
        var calls = new List<string>();
        TweenValue(box, 10f, 0.25f)
            .OnUpdate(() => calls.Add($"update {box.Value:0.###}"))
            .OnComplete(() => calls.Add($"complete {box.Value:0.###}"));
        // A quarter second takes 15 frames, so there are 15 updates and one completion, 16 calls.
        // The five spare frames would expose a callback that fires after the end.
        Run(20);
        Assert.Equal(16, calls.Count);
        // Skipping 14 leaves the last update and the completion, which shows that the final value
        // is already written when either of them runs.
        Assert.Equal(new[] { "update 10", "complete 10" }, calls.Skip(14));
        Assert.Equal(0, tweens.ActiveCount);
    }

    /// <summary>
    /// Compares without a tolerance: 0.1f plus the float difference to 0.7f need not give back
    /// 0.7f, so the last write has to be the end value itself.
    /// </summary>
    [Fact]
    public void The_end_value_is_exact_even_where_start_plus_range_would_round()
    {
        var box = new Box { Value = 0.1f };
        TweenValue(box, 0.7f, 0.05f);
        Run(3);
        Assert.Equal(0.7f, box.Value);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_SetEase_changes_it()
    {
        var eased = new Box();
        var linear = new Box();
        Tween tween = TweenValue(eased, 100f, 1f);
        TweenValue(linear, 100f, 1f).SetEase(Ease.Linear);
        Assert.Equal(Easing.Default, tween.Ease);
        Run(30);
        // Halfway through, out-quad gives 1 - (1 - 0.5)² = 0.75, hence 75 of 100, while the linear
        // tween stands at 50.
        Assert.Equal(75f, eased.Value, 3);
        Assert.Equal(50f, linear.Value, 3);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_is_made()
    {
        var box = new Box { Value = 2f };
        TweenValue(box, 12f, 1f).SetEase(Ease.Linear);
        // Changed after creation but before the first advance. Half of the way from 2 to 12 is 7;
        // had the start been read late, the result would be 56.
        box.Value = 100f;
        Run(30);
        Assert.Equal(7f, box.Value, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_tween_without_duration_completes_on_its_first_advance(float duration)
    {
        var box = new Box();
        bool completed = false;
        Tween tween = TweenValue(box, 5f, duration).OnComplete(() => completed = true);
        // Creating the tween writes nothing, even with no time to run; zero and negative durations
        // alike wait for the next Advance.
        Assert.Equal(0f, box.Value);
        tweens.Advance(Frame);
        Assert.Equal(5f, box.Value);
        Assert.True(completed && tween.IsComplete && tween.IsDone);
    }

    [Fact]
    public void Back_eases_overshoot_the_end_value()
    {
        var box = new Box();
        TweenValue(box, 10f, 1f).SetEase(Ease.OutBack);
        // The peak has to be tracked on every frame, since the curve passes 10 and then comes back
        // to land on it exactly.
        float max = 0f;
        for (int i = 0; i < 60; i++)
        {
            tweens.Advance(Frame);
            max = MathF.Max(max, box.Value);
        }
        Assert.True(max > 10.5f, $"peak {max}");
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// Two tweens share target a while the third belongs to b, so the kill has to find both through
    /// the target and return 2. The frozen value is taken midway, which makes any later write to a
    /// visible.
    /// </summary>
    [Fact]
    public void Killing_by_target_stops_without_completing_and_spares_other_targets()
    {
        var a = new Box();
        var b = new Box();
        bool aCompleted = false;
        Tween first = TweenValue(a, 10f, 1f).OnComplete(() => aCompleted = true);
        Tween second = tweens.To(() => a.Position, v => a.Position = v, Vector3.One, 1f).SetTarget(a);
        Tween other = TweenValue(b, 10f, 1f);
        Run(30);
        float frozen = a.Value;

        Assert.Equal(2, tweens.Kill(a));
        Run(60);

        Assert.Equal(frozen, a.Value);
        Assert.False(aCompleted);
        Assert.True(first.IsDone && second.IsDone);
        // A killed tween is done without being complete. IsDone covers both ways of ending,
        // IsComplete only the one that reached the end value.
        Assert.False(first.IsComplete || first.IsActive);
        Assert.True(other.IsComplete);
        Assert.Equal(10f, b.Value);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_completes_once()
    {
        var box = new Box();
        int completions = 0;
        Tween tween = TweenValue(box, 10f, 1f).OnComplete(() => completions++);
        Run(10);
        tweens.Kill(box, complete: true);
        Assert.Equal(10f, box.Value);
        Assert.True(tween.IsComplete);
        // Killing a finished tween again, even with completion asked for, must not fire OnComplete
        // a second time.
        tween.Kill(complete: true);
        Run(60);
        Assert.Equal(1, completions);
        Assert.Equal(0, tweens.ActiveCount);
    }

    /// <summary>
    /// Works because tweens advance in creation order: the killer comes first, so its callback runs
    /// before the other tween has written anything. The value therefore stays 0, not just frozen
    /// after one step.
    /// </summary>
    [Fact]
    public void A_kill_during_advance_stops_later_tweens_of_that_target_in_the_same_frame()
    {
        var box = new Box();
        TweenValue(new Box(), 1f, 1f).OnUpdate(() => tweens.Kill(box));
        TweenValue(box, 10f, 1f);
        Run(5);
        Assert.Equal(0f, box.Value);
    }

    /// <summary>
    /// Zero duration puts the update and the completion in the same advance, leaving the kill to
    /// fall exactly between them. The manager has to look at the tween's state again after OnUpdate
    /// returns.
    /// </summary>
    [Fact]
    public void An_update_callback_that_kills_its_own_tween_prevents_completion()
    {
        var box = new Box();
        bool completed = false;
        Tween? tween = null;
        tween = TweenValue(box, 10f, 0f).OnUpdate(() => tween!.Kill()).OnComplete(() => completed = true);
        Run(1);
        Assert.False(completed);
        Assert.False(tween.IsComplete);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void KillAll_stops_everything_without_callbacks()
    {
        var box = new Box();
        bool called = false;
        TweenValue(box, 10f, 1f).OnComplete(() => called = true);
        // Has no target, so only a kill that ignores targets can reach it.
        tweens.To(() => box.Tint, c => box.Tint = c, Color.Red, 1f);
        Run(3);
        tweens.KillAll();
        Assert.Equal(0, tweens.ActiveCount);
        float frozen = box.Value;
        Run(100);
        Assert.Equal(frozen, box.Value);
        Assert.False(called);
    }

    [Fact]
    public void A_tween_made_during_advance_starts_on_the_next_advance()
    {
        var box = new Box();
        var follower = new Box { Value = 1f };
        Tween? next = null;
        // The follower is created while Advance is running. It must not receive any of that
        // frame's time, so it counts as active but has zero elapsed and an untouched value.
        TweenValue(box, 1f, 0f).OnComplete(() =>
            next = tweens.To(() => follower.Value, v => follower.Value = v, 3f, 2f * Frame).SetEase(Ease.Linear));
        tweens.Advance(Frame);
        Assert.NotNull(next);
        Assert.Equal(1f, follower.Value);
        Assert.Equal(0f, next!.Elapsed);
        Assert.Equal(1, tweens.ActiveCount);
        tweens.Advance(Frame);
        // One of two linear frames from 1 to 3 gives 2.
        Assert.Equal(2f, follower.Value, 4);
        tweens.Advance(Frame);
        Assert.True(next.IsComplete);
    }

    [Fact]
    public void Tweens_advance_in_creation_order_also_after_others_finish()
    {
        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Copies the counter, because a lambda captures the loop variable itself and would
            // otherwise add 4 on every call.
            int id = i;
            TweenValue(new Box(), 1f, id == 1 ? Frame : 1f).OnUpdate(() => order.Add(id));
        }
        Run(2);
        // Tween 1 lasts a single frame. In the second frame the rest still run as 0, 2, 3, so
        // removing a finished tween must not reorder the others.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 2, 3 }, order);
    }

    /// <summary>
    /// Three tweens fail in different places, and a healthy one made last must still finish, so
    /// each failure has to be contained per tween. Exceptions surface only as log entries, hence
    /// the captured sink.
    /// </summary>
    [Fact]
    public void A_throwing_callback_or_setter_does_not_stop_the_other_tweens()
    {
        var box = new Box();
        var healthy = new Box();
        Tween badUpdate = TweenValue(box, 10f, 0.1f).OnUpdate(() => throw new InvalidOperationException("update"));
        Tween badComplete = TweenValue(new Box(), 10f, 0.1f).OnComplete(() => throw new InvalidOperationException("complete"));
        Tween badSetter = tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.1f);
        bool healthyCompleted = false;
        TweenValue(healthy, 10f, 0.1f).OnComplete(() => healthyCompleted = true);

        var sink = new MemoryLogSink();
        using var capture = Log.Capture(sink);
        try
        {
            Run(6);
        }
        finally
        {
        }

        // Every failure is reported as an error carrying the exception; the setter only once, as it stops.
        var reported = sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // A tenth of a second is six frames. The throwing update fails on each of them, because
        // its tween carries on.
        Assert.Equal(6, reported.Count(m => m.Contains("InvalidOperationException: update")));
        Assert.Equal(1, reported.Count(m => m.Contains("InvalidOperationException: complete")));
        Assert.Equal(1, reported.Count(m => m.Contains("InvalidOperationException: setter")));
        Assert.True(badUpdate.IsComplete);
        Assert.Equal(10f, box.Value);
        Assert.True(badComplete.IsComplete);
        // A failing setter ends its tween as done but not complete, whereas a failing callback
        // leaves the tween running to its end value.
        Assert.True(badSetter.IsDone);
        Assert.False(badSetter.IsComplete);
        Assert.True(healthyCompleted);
        Assert.Equal(10f, healthy.Value);
    }

    /// <summary>
    /// The cases strain the stepping from both sides: 0 to 7 in six frames has to skip counts,
    /// while 1,000,000 to 1,000,003 over 60 frames has far fewer counts than frames and must not
    /// repeat any. With 4 to 4, the value is still reported once.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0.1f)]
    [InlineData(10, 0, 0.25f)]
    [InlineData(0, 1000, 0.5f)]
    [InlineData(1_000_000, 1_000_003, 1f)]
    [InlineData(4, 4, 0.2f)]
    public void Integer_tween_counts_in_distinct_rounded_steps_ending_on_end(int start, int end, float duration)
    {
        var steps = new List<int>();
        Tween tween = tweens.ToInt(start, end, duration, steps.Add).SetEase(Ease.Linear);
        // Runs a few frames past the end, so a repeat after completion would fail the distinctness
        // check.
        Run((int)MathF.Ceiling(duration * 60f) + 5);
        Assert.True(tween.IsComplete);
        Assert.Equal(end, steps[^1]);
        Assert.Equal(steps.Count, steps.Distinct().Count());
        Assert.All(steps, s => Assert.InRange(s, Math.Min(start, end), Math.Max(start, end)));
        for (int i = 1; i < steps.Count; i++)
            Assert.Equal(MathF.Sign(end - start), MathF.Sign(steps[i] - steps[i - 1]));
    }

    [Fact]
    public void Integer_tween_rounds_to_the_nearest_count()
    {
        // Starts at -1 so that the first report of 0 can be told from no report at all.
        int shown = -1;
        tweens.ToInt(0, 10, 1f, v => shown = v).SetEase(Ease.Linear);
        Run(2);
        Assert.Equal(0, shown); // 0.33
        Run(2);
        Assert.Equal(1, shown); // 0.67
    }

    /// <summary>
    /// From 350 to 10 degrees the short way is 20 degrees through zero, so the heading stays within
    /// 10 degrees of zero and crosses it at frame 30. The long way would pass through 180.
    /// </summary>
    [Fact]
    public void Rotation_tween_takes_the_short_way_through_zero()
    {
        var box = new Box { Turn = Rotation.Euler(0f, 350f, 0f) };
        tweens.ToRotation(() => box.Turn, q => box.Turn = q, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        for (int i = 1; i <= 60; i++)
        {
            tweens.Advance(Frame);
            Vector3 euler = Rotation.ToEuler(box.Turn);
            Assert.InRange(Mathf.DeltaAngle(0f, euler.Y), -10.01f, 10.01f);
            if (i == 30) Assert.Equal(0f, Mathf.DeltaAngle(0f, euler.Y), 2);
        }
        Assert.Equal(10f, Rotation.ToEuler(box.Turn).Y, 3);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        var box = new Box();
        tweens.To(() => box.Flat, v => box.Flat = v, new Vector2(4f, -8f), 1f).SetEase(Ease.Linear);
        tweens.To(() => box.Position, v => box.Position = v, new Vector3(2f, 4f, -6f), 1f).SetEase(Ease.Linear);
        tweens.To(() => box.Tint, c => box.Tint = c, Color.Clear, 1f).SetEase(Ease.Linear);
        // Fifteen of 60 frames is a quarter of the way: each vector starts at zero and holds a
        // quarter of its end, and white fading to clear has 0.75 left in its channels.
        Run(15);
        Assert.True(Vector2.Distance(new Vector2(1f, -2f), box.Flat) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, -1.5f), box.Position) < 1e-4f);
        Assert.Equal(0.75f, box.Tint.R, 4);
        Assert.Equal(0.75f, box.Tint.A, 4);
        Run(45);
        Assert.Equal(Color.Clear, box.Tint);
    }

    [Fact]
    public void A_tween_can_be_waited_on()
    {
        var box = new Box();
        IWait wait = TweenValue(box, 1f, 2f * Frame);
        Run(1);
        Assert.False(wait.IsDone);
        Run(1);
        Assert.True(wait.IsDone);
    }

    /// <summary>
    /// One long tween of each kind runs next to 20 short ones lasting 1 to 20 frames. The five
    /// warm-up frames finish five of those and get first-call costs out of the way; the other 15
    /// end inside the measured 60 frames, leaving six active.
    /// </summary>
    [Fact]
    public void Advance_allocates_nothing_in_steady_state()
    {
        var box = new Box();
        tweens.To(() => box.Value, v => box.Value = v, 10f, 100f).SetTarget(box).OnUpdate(() => box.Value += 0f);
        tweens.To(() => box.Flat, v => box.Flat = v, Vector2.One, 100f).SetEase(Ease.OutBounce);
        tweens.To(() => box.Position, v => box.Position = v, Vector3.One, 100f).SetEase(Ease.InOutElastic);
        tweens.To(() => box.Tint, c => box.Tint = c, Color.Red, 100f);
        tweens.ToRotation(() => box.Turn, q => box.Turn = q, new Vector3(10f, 200f, 30f), 100f);
        tweens.ToInt(0, 1000, 100f, v => box.Value = v);
        // Short tweens finish during the measured frames, so removal is measured too.
        for (int i = 0; i < 20; i++) TweenValue(new Box(), 1f, (i + 1) * Frame);
        Run(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(6, tweens.ActiveCount);
    }

    [Fact]
    public void Advancing_from_inside_a_callback_is_refused()
    {
        var box = new Box();
        Exception? caught = null;
        TweenValue(box, 1f, 1f).OnUpdate(() =>
        {
            // Caught inside the callback, because the manager logs what a callback throws and does
            // not pass it on to the caller of Advance.
            try { tweens.Advance(Frame); }
            catch (InvalidOperationException ex) { caught = ex; }
        });
        Run(1);
        Assert.NotNull(caught);
    }
}
