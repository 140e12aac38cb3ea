/*
 * Checks how listeners are kept and run by integer id through the static EventManager, and by a
 * single EventHolder used directly. Tests on the manager first take an id from NextIndex, then
 * add, trigger or remove listeners under it and read the effect from a counter or an ordered list.
 * The manager's state is static and shared by the tests, so each takes an id of its own and the
 * listeners are cleared after every test. The id counter survives that clearing, so ids are
 * compared with each other and not with fixed numbers, except in a separately loaded copy of the
 * assembly.
 */
using System.Runtime.Loader;
using EventSystem;

namespace Skyhook.Game.Tests.Core;

public sealed class EventBusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so listeners left by
    /// one test cannot run in the next.
    /// </summary>
    public void Dispose() => EventManager.ClearListeners();

    [Fact]
    public void Triggering_or_removing_on_an_unused_id_does_nothing_and_creates_no_holder()
    {
        // Reading NextIndex uses up an id, so the value is read once and kept.
        int id = EventManager.NextIndex;

        EventManager.TriggerAction(id);
        EventManager.RemoveAction(id, () => { });

        Assert.False(EventManager.HasHolder(id));
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_one_removal_leaves_one()
    {
        int id = EventManager.NextIndex;
        int calls = 0;
        Action listener = () => calls++;
        EventManager.AddAction(id, listener);
        EventManager.AddAction(id, listener);

        EventManager.TriggerAction(id);
        Assert.Equal(2, calls);

        EventManager.RemoveAction(id, listener);
        EventManager.TriggerAction(id);
        // Two calls came from the first trigger, and the one registration left adds a third; had
        // the removal taken both, the count would stay at 2.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Removal_takes_the_last_occurrence_and_order_is_kept()
    {
        var holder = new EventHolder();
        var order = new List<string>();
        Action a = () => order.Add("a"), b = () => order.Add("b");
        holder.AddListener(a);
        holder.AddListener(b);
        holder.AddListener(a);
        // A null listener must be accepted without breaking the later ProcessEvent.
        holder.AddListener(null);
        // The list is a, b, a here. Dropping the last a leaves a, b, while dropping the first
        // would leave b, a, which is how the final assertion tells the two apart.
        holder.RemoveListener(a);
        holder.RemoveListener(() => order.Add("never added"));

        holder.ProcessEvent();

        Assert.Equal(new[] { "a", "b" }, order);
    }

    [Fact]
    public void After_clearing_triggers_do_nothing_and_ids_keep_counting()
    {
        int id = EventManager.NextIndex;
        int calls = 0;
        EventManager.AddAction(id, () => calls++);

        EventManager.ClearListeners();
        EventManager.TriggerAction(id);
        int next = EventManager.NextIndex;

        Assert.Equal(0, calls);
        Assert.False(EventManager.HasHolder(id));
        // Only one id is taken between the two reads, so this needs no other code to read
        // NextIndex at the same time.
        Assert.Equal(id + 1, next);
    }

    [Fact]
    public void Ids_start_at_zero_in_a_fresh_run_and_follow_one_another()
    {
        // A private copy of the game assembly has untouched statics, whatever other tests did to ours.
        var context = new AssemblyLoadContext("fresh-event-manager", isCollectible: true);
        try
        {
            var assembly = context.LoadFromAssemblyPath(typeof(EventManager).Assembly.Location);
            // The type is looked up by name in the loaded copy, because typeof(EventManager) alone
            // would lead back to the statics this test class already uses. GetValue takes null
            // since the property is static.
            var nextIndex = assembly.GetType(typeof(EventManager).FullName!)!.GetProperty(nameof(EventManager.NextIndex))!;
            Assert.Equal(new object?[] { 0, 1, 2 }, new[] { nextIndex.GetValue(null), nextIndex.GetValue(null), nextIndex.GetValue(null) });
        }
        finally
        {
            context.Unload();
        }

        // The shared copy may have handed out ids already, so only the step of one between two
        // reads is checked.
        int first = EventManager.NextIndex;
        Assert.Equal(first + 1, EventManager.NextIndex);
    }

    [Fact]
    public void Listener_changes_during_a_trigger_apply_from_the_next_trigger()
    {
        int id = EventManager.NextIndex;
        var order = new List<string>();
        // Declared before it is assigned so that the lambda can capture the variable and remove
        // itself; it holds the delegate by the time the trigger runs.
        Action selfRemoving = null!;
        selfRemoving = () => { order.Add("once"); EventManager.RemoveAction(id, selfRemoving); };
        EventManager.AddAction(id, selfRemoving);
        EventManager.AddAction(id, () =>
        {
            order.Add("always");
            // The count is 2 only in the first trigger, after "once" and "always". In the second
            // it is already 3 at this point, so "late" is registered a single time.
            if (order.Count == 2) EventManager.AddAction(id, () => order.Add("late"));
        });

        // Removing the running listener must not skip the one after it, and the listener added
        // during the run must wait for the next trigger.
        EventManager.TriggerAction(id);
        Assert.Equal(new[] { "once", "always" }, order);

        EventManager.TriggerAction(id);
        Assert.Equal(new[] { "once", "always", "always", "late" }, order);
    }

    [Fact]
    public void An_exception_stops_later_listeners_and_reaches_the_caller()
    {
        int id = EventManager.NextIndex;
        var order = new List<string>();
        EventManager.AddAction(id, () => order.Add("before"));
        EventManager.AddAction(id, () => throw new InvalidOperationException("listener failed"));
        EventManager.AddAction(id, () => order.Add("after"));

        // The listener's own exception type must arrive unwrapped, since Assert.Throws accepts
        // only the exact type.
        var error = Assert.Throws<InvalidOperationException>(() => EventManager.TriggerAction(id));

        Assert.Equal("listener failed", error.Message);
        Assert.Equal(new[] { "before" }, order);
    }

    [Fact]
    public void Concurrent_adds_and_removes_lose_nothing()
    {
        const int threads = 8, perThread = 500;
        var holder = new EventHolder();
        int calls = 0;
        // Listeners that stay, plus one per thread that each thread keeps adding and removing.
        var churners = Enumerable.Range(0, threads).Select(_ => (Action)(() => { })).ToArray();
        // The barrier holds every thread until all eight are ready, so that their changes to the
        // holder overlap.
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                holder.AddListener(() => Interlocked.Increment(ref calls));
                // Each pass adds a churner before removing one, so churners cancel out and 8 × 500
                // = 4000 counting listeners remain.
                holder.AddListener(churners[t]);
                holder.RemoveListener(churners[t]);
            }
        })).ToArray();
        foreach (var worker in workers) worker.Start();
        // All threads must have finished before the event is processed, or late additions would be
        // missing from the count.
        foreach (var worker in workers) worker.Join();

        holder.ProcessEvent();

        Assert.Equal(threads * perThread, calls);
        Assert.Equal(threads * perThread, holder.ListenerCount);
    }
}
