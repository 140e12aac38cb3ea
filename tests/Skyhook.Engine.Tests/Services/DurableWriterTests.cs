/*
 * Checks the queue that runs disk writes one after another on a single thread of its own. Post
 * hands over a write, Drain waits up to a time limit, and Dispose finishes all that is queued. A
 * write that throws is logged and does not stop the queue.
 */
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Tests.Services;

public sealed class DurableWriterTests
{
    [Fact]
    public void Writes_run_off_the_callers_thread_in_the_order_handed_over_and_disposal_waits_for_every_one()
    {
        var writer = new DurableWriter("test writer");
        using var firstMayEnd = new ManualResetEventSlim();
        var done = new List<int>();
        var threads = new HashSet<int>();
        // Holds the worker on its first write until the event is set, so the rest pile up behind
        // it.
        writer.Post(() => { firstMayEnd.Wait(); lock (done) { done.Add(0); threads.Add(Environment.CurrentManagedThreadId); } });
        for (int i = 1; i < 200; i++)
        {
            // The loop variable is shared by all the lambdas; without this copy, late writes would
            // record a later number than their own.
            int n = i;
            writer.Post(() => { lock (done) { done.Add(n); threads.Add(Environment.CurrentManagedThreadId); } });
        }

        // Handing over never waits for the writes: the first one is still held.
        Assert.Equal(200, writer.Pending);
        // A drain that runs out of time returns false and drops nothing, as the full list below
        // shows.
        Assert.False(writer.Drain(TimeSpan.FromMilliseconds(20)));
        firstMayEnd.Set();
        writer.Dispose();

        Assert.Equal(Enumerable.Range(0, 200), done);
        Assert.Equal(0, writer.Pending);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Single(threads);
    }

    [Fact]
    public void A_write_that_throws_is_logged_and_the_next_still_runs_and_one_handed_over_after_disposal_runs_at_once()
    {
        using var log = new LogCapture();
        var writer = new DurableWriter("test writer");
        bool secondRan = false, lateRan = false;
        writer.Post(() => throw new InvalidOperationException("the disk is on fire"));
        writer.Post(() => secondRan = true);
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));
        writer.Dispose();
        writer.Post(() => lateRan = true);

        Assert.True(secondRan);
        // Checked with no wait after Post, so a write handed over after disposal must be finished
        // before Post returns.
        Assert.True(lateRan);
        Assert.Contains("the disk is on fire", Assert.Single(log.At(LogLevel.Error)));
    }
}
