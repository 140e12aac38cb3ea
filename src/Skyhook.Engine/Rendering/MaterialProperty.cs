using System.Collections.Concurrent;

namespace Skyhook.Engine;

/// <summary>Stable integer ids for named material properties, so hot paths compare ints, not strings.</summary>
public static class MaterialProperty
{
    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);

    public static int IdOf(string name) => ids.GetOrAdd(name, _ => ids.Count + 1);
}
