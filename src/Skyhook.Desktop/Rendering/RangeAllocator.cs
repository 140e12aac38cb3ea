namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Hands out runs of slots from a fixed number, first fit, and takes them back, joining a freed
/// run to free neighbours so that the space levels give back can hold a larger mesh later.
/// </summary>
public sealed class RangeAllocator
{
    // Free runs, by start, never touching one another.
    private readonly List<(int Start, int Length)> free = new();

    public RangeAllocator(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Capacity = capacity;
        if (capacity > 0) free.Add((0, capacity));
        Available = capacity;
    }

    public int Capacity { get; }

    /// <summary>Free slots in all (not all in one run).</summary>
    public int Available { get; private set; }

    /// <summary>The start of a run of <paramref name="length"/> slots now taken, or -1 when no free run is that long.</summary>
    public int Allocate(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        for (var i = 0; i < free.Count; i++)
        {
            var (start, run) = free[i];
            if (run < length) continue;
            if (run == length) free.RemoveAt(i);
            else free[i] = (start + length, run - length);
            Available -= length;
            return start;
        }
        return -1;
    }

    /// <summary>Gives back a run <see cref="Allocate"/> handed out.</summary>
    public void Free(int start, int length)
    {
        if (length <= 0 || start < 0 || start + length > Capacity)
            throw new ArgumentOutOfRangeException(nameof(start), $"run {start}+{length} is outside 0..{Capacity}");
        var at = 0;
        while (at < free.Count && free[at].Start < start) at++;
        if (at > 0 && free[at - 1].Start + free[at - 1].Length > start || at < free.Count && start + length > free[at].Start)
            throw new ArgumentException($"run {start}+{length} is already free, in part or whole", nameof(start));
        var joinsBefore = at > 0 && free[at - 1].Start + free[at - 1].Length == start;
        var joinsAfter = at < free.Count && start + length == free[at].Start;
        if (joinsBefore && joinsAfter)
        {
            free[at - 1] = (free[at - 1].Start, free[at - 1].Length + length + free[at].Length);
            free.RemoveAt(at);
        }
        else if (joinsBefore) free[at - 1] = (free[at - 1].Start, free[at - 1].Length + length);
        else if (joinsAfter) free[at] = (start, length + free[at].Length);
        else free.Insert(at, (start, length));
        Available += length;
    }
}
