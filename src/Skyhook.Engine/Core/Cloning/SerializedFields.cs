using System.Collections.Concurrent;
using System.Reflection;

namespace Skyhook.Engine.Core.Cloning;

/// <summary>
/// The members of a type that content files set and instantiation copies: public instance fields
/// and those marked <see cref="SerializedAttribute"/>, minus delegates, <see cref="NonSerializedAttribute"/>
/// and <see cref="RuntimeOnlyAttribute"/> ones, and properties marked <see cref="SerializedAttribute"/>
/// (a setting may need a setter that takes effect at once, and must still load and copy like a field).
/// Engine base classes stop the walk, so their bookkeeping is never copied.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> PropertyCache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>Properties marked <see cref="SerializedAttribute"/>, base classes first, each with a getter and a setter.</summary>
    public static PropertyInfo[] PropertiesOf(Type type) => PropertyCache.GetOrAdd(type, static t =>
    {
        var properties = new List<PropertyInfo>();
        foreach (var c in Chain(t))
            foreach (var p in c.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!p.IsDefined(typeof(SerializedAttribute)) || p.GetIndexParameters().Length > 0) continue;
                if (p.GetMethod is null || p.SetMethod is null)
                    throw new InvalidOperationException($"{t.Name}.{p.Name} is marked [Serialized] but lacks a getter or a setter.");
                properties.Add(p);
            }
        return properties.ToArray();
    });

    public static bool IsSerialized(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly && !field.IsPublic) return false;
        if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(RuntimeOnlyAttribute))) return false;
        if (typeof(Delegate).IsAssignableFrom(field.FieldType)) return false;
        return field.IsPublic || field.IsDefined(typeof(SerializedAttribute));
    }

    private static List<Type> Chain(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Transform) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base members first, in declaration order
        return chain;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        foreach (var t in Chain(type))
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsSerialized(f)) fields.Add(f);
        return fields.ToArray();
    }
}
