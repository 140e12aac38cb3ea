/*
 * Finds the benchmark types by reflection and creates them on request, keyed in ordinal name
 * order, which fixes both the printed list and the order of an "all" run.
 */
using System.Reflection;

namespace Skyhook.Bench;

/// <summary>Every benchmark in the assembly, by name, so adding one is adding one file.</summary>
public static class BenchmarkCatalog
{
    public static IReadOnlyDictionary<string, Type> Find(Assembly assembly)
    {
        var found = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IBenchmark).IsAssignableFrom(type))
                continue;
            // Only a public constructor is found here, and Create relies on one.
            if (type.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException($"benchmark {type.Name} needs a constructor without parameters");
            // Name is an instance property, so listing constructs each benchmark once;
            // constructors should stay cheap.
            var name = Create(type).Name;
            if (!found.TryAdd(name, type))
                throw new InvalidOperationException($"two benchmarks are named '{name}': {found[name].Name} and {type.Name}");
        }
        return found;
    }

    public static IBenchmark Create(Type type) => (IBenchmark)Activator.CreateInstance(type)!;
}
