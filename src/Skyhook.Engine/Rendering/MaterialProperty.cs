using System.Collections.Concurrent;

namespace Skyhook.Engine.Rendering;

/// <summary>Stable integer ids for named material properties, so hot paths compare ints, not strings.</summary>
public static class MaterialProperty
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int lastId;

    // The counter, not the dictionary's count: two names asked for at once on two threads must
    // not both read the same count and share an id.
    public static int IdOf(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref lastId));
}
