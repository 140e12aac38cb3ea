using System.Collections.Concurrent;
using System.Reflection;

namespace Skyhook.Engine;

/// <summary>
/// The fields of a type that content files set and instantiation copies: public instance fields
/// and those marked <see cref="SerializedAttribute"/>, minus delegates, <see cref="NonSerializedAttribute"/>
/// and <see cref="RuntimeOnlyAttribute"/> ones. Engine base classes stop the walk, so their
/// bookkeeping is never copied.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, Collect);

    public static bool IsSerialized(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly && !field.IsPublic) return false;
        if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(RuntimeOnlyAttribute))) return false;
        if (typeof(Delegate).IsAssignableFrom(field.FieldType)) return false;
        return field.IsPublic || field.IsDefined(typeof(SerializedAttribute));
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Transform) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base fields first, in declaration order
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsSerialized(f)) fields.Add(f);
        return fields.ToArray();
    }
}
