namespace EventSystem;

/// <summary>
/// Game-wide events under integer ids. Ids come from <see cref="NextIndex"/> and are never handed out twice
/// in a run, even across <see cref="ClearListeners"/>, so a stale id can never reach a newer event.
/// </summary>
public static class EventManager
{
    private static readonly Dictionary<int, EventHolder> Events = new Dictionary<int, EventHolder>();
    private static int lastIndex;

    /// <summary>A fresh id: 0 first, then 1, 2, … Nothing is registered under it until a listener is added.</summary>
    public static int NextIndex => Interlocked.Increment(ref lastIndex) - 1;

    public static void AddAction(int id, Action action)
    {
        EventHolder? holder;
        lock (Events)
        {
            if (!Events.TryGetValue(id, out holder))
            {
                holder = new EventHolder();
                Events.Add(id, holder);
            }
        }
        holder.AddListener(action);
    }

    public static void RemoveAction(int id, Action action)
    {
        EventHolder? holder = Find(id);
        holder?.RemoveListener(action);
    }

    /// <summary>Runs the event's listeners, outside the lock so they may add, remove or trigger events themselves.</summary>
    public static void TriggerAction(int id)
    {
        EventHolder? holder = Find(id);
        if (holder != null && holder.ListenerCount > 0) holder.ProcessEvent();
    }

    public static void ClearListeners()
    {
        lock (Events) Events.Clear();
    }

    internal static bool HasHolder(int id)
    {
        lock (Events) return Events.ContainsKey(id);
    }

    private static EventHolder? Find(int id)
    {
        lock (Events) return Events.TryGetValue(id, out var holder) ? holder : null;
    }
}
