namespace EventSystem;

/// <summary>
/// The listeners of one event, in the order they were added (the same callback may be there more than once).
/// The list is an immutable array swapped as a whole, so a trigger runs over the list as it stood when it
/// began, and adds or removes from several threads never lose one another.
/// </summary>
public class EventHolder
{
    private static readonly Action[] None = new Action[0];

    private Action[] action = None;

    internal int ListenerCount => Volatile.Read(ref action).Length;

    public void AddListener(Action? newAction)
    {
        if (newAction == null) return;
        while (true)
        {
            Action[] current = Volatile.Read(ref action);
            var next = new Action[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[current.Length] = newAction;
            if (Interlocked.CompareExchange(ref action, next, current) == current) return;
        }
    }

    /// <summary>Removes the most recently added occurrence, so add-then-remove undoes exactly that add.</summary>
    public void RemoveListener(Action? oldAction)
    {
        if (oldAction == null) return;
        while (true)
        {
            Action[] current = Volatile.Read(ref action);
            int index = Array.LastIndexOf(current, oldAction);
            if (index < 0) return;
            Action[] next = current.Length == 1 ? None : new Action[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            if (Interlocked.CompareExchange(ref action, next, current) == current) return;
        }
    }

    public void ClearListener()
    {
        Interlocked.Exchange(ref action, None);
    }

    /// <summary>Calls every listener in order. A listener that throws stops the rest and the exception reaches the caller.</summary>
    public void ProcessEvent()
    {
        Action[] current = Volatile.Read(ref action);
        if (current.Length == 0) return;
        for (int i = 0; i < current.Length; i++) current[i]();
    }
}
