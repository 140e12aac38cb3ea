namespace Skyhook.Engine.Services.Files;

/// <summary>
/// Runs the writes that end in a sync to the disk on a thread of its own, so a frame never waits for
/// the disk (a sync costs from half a millisecond to whole seconds on a busy one). Writes run one at a
/// time in the order they were handed over: records keep their order, and a whole-file replace never
/// lands under an earlier one. <see cref="Drain"/> waits for what was handed over so far, and disposing
/// drains, so a clean quit keeps everything. The thread starts with the first write.
/// </summary>
public sealed class DurableWriter : IDisposable
{
    /// <summary>How long a quit waits for a disk that has stopped answering before it gives up on what is left.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(30);

    private readonly object gate = new();
    private readonly Queue<Action> writes = new();
    private readonly string name;
    private Thread? thread;
    private long handedOver;
    private long finished;
    private bool disposed;

    public DurableWriter(string name)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>Writes handed over and not finished yet.</summary>
    public int Pending
    {
        get { lock (gate) return (int)(handedOver - finished); }
    }

    /// <summary>
    /// Hands a write over; it runs after every write handed over before it. The write must deal with its
    /// own file trouble; anything else it throws is logged and the next write runs. After disposal the
    /// write runs at once on the caller's thread, so nothing handed over late is lost.
    /// </summary>
    public void Post(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (gate)
        {
            if (!disposed)
            {
                writes.Enqueue(write);
                handedOver++;
                if (thread == null) StartThread();
                Monitor.PulseAll(gate);
                return;
            }
        }
        Run(write);
    }

    /// <summary>Waits until every write handed over before this call has finished.</summary>
    /// <returns>False when <paramref name="timeout"/> passed first.</returns>
    public bool Drain(TimeSpan timeout)
    {
        if (Thread.CurrentThread == thread) return true;
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            long target = handedOver;
            while (finished < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Waits for every write handed over (up to <see cref="QuitWait"/>) and stops the thread.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = thread;
            Monitor.PulseAll(gate);
        }
        if (running == null || running == Thread.CurrentThread) return;
        if (!running.Join(QuitWait))
            Log.Error($"{Pending} writes to the disk had not finished after {QuitWait.TotalSeconds:F0} s at quit; what they held may be lost.");
    }

    private void StartThread()
    {
        // A background thread: a disk that never answers must not keep the process alive after the quit's wait.
        thread = new Thread(Loop) { Name = name, IsBackground = true };
        thread.Start();
    }

    private void Loop()
    {
        while (true)
        {
            Action write;
            lock (gate)
            {
                while (writes.Count == 0)
                {
                    if (disposed) return;
                    Monitor.Wait(gate);
                }
                write = writes.Dequeue();
            }
            Run(write);
            lock (gate)
            {
                finished++;
                Monitor.PulseAll(gate);
            }
        }
    }

    private static void Run(Action write)
    {
        try { write(); }
        catch (Exception e) { Log.Exception(e, "A write to the disk failed"); }
    }
}
