using System.Reflection;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Content;

/// <summary>
/// The only types content may name: concrete components, assets and transforms of registered
/// assemblies. Content is data; it must never be able to make the loader create an arbitrary
/// .NET type, so names are looked up here and nowhere else.
/// </summary>
internal sealed class ContentTypes
{
    public enum Kind { Component, Asset, Transform }

    private readonly List<Assembly> assemblies = new();
    private Index? index;

    public ContentTypes(Assembly engine) => assemblies.Add(engine);

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    public void Register(Assembly assembly)
    {
        if (assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        index = null;
    }

    /// <summary>The type named <paramref name="name"/> (simple or full name), or null when there is none.</summary>
    public Type? Find(string name, Kind kind) => Lookup(name, kind, out _);

    /// <summary>The type named <paramref name="name"/>; an unknown or ambiguous name is reported at <paramref name="at"/>.</summary>
    public Type Resolve(string name, Kind kind, ContentLocation at)
    {
        var found = Lookup(name, kind, out var candidates);
        if (found is not null) return found;
        var what = Describe(kind);
        if (candidates.Count > 1)
            throw at.Error($"the {what} name '{name}' is ambiguous: {string.Join(" and ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name");
        var near = NearMiss.Find(name, GetIndex().Of(kind).BySimpleName.Keys);
        var hint = near is null ? "" : $" (did you mean '{near}'?)";
        throw at.Error($"no {what} '{name}' in {string.Join(", ", assemblies.Select(a => a.GetName().Name))}{hint}");
    }

    private Type? Lookup(string name, Kind kind, out List<Type> candidates)
    {
        var table = GetIndex().Of(kind);
        if (table.ByFullName.TryGetValue(name, out var exact)) { candidates = new List<Type> { exact }; return exact; }
        if (table.BySimpleName.TryGetValue(name, out var list))
        {
            candidates = list;
            return list.Count == 1 ? list[0] : null;
        }
        candidates = new List<Type>();
        return null;
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Component => "component type",
        Kind.Asset => "asset type",
        _ => "transform type",
    };

    private Index GetIndex() => index ??= new Index(assemblies);

    private sealed class Table
    {
        public readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

        public void Add(Type type)
        {
            if (!BySimpleName.TryGetValue(type.Name, out var list)) BySimpleName[type.Name] = list = new List<Type>();
            list.Add(type);
            var full = type.FullName!;
            ByFullName[full] = type;
            ByFullName[full.Replace('+', '.')] = type; // nested types as C# writes them
        }
    }

    private sealed class Index
    {
        private readonly Table components = new();
        private readonly Table assets = new();
        private readonly Table transforms = new();

        public Index(IEnumerable<Assembly> assemblies)
        {
            foreach (var assembly in assemblies)
                foreach (var type in LoadableTypes(assembly))
                {
                    if (type.IsAbstract || type.IsGenericTypeDefinition || type.FullName is null) continue;
                    if (typeof(Transform).IsAssignableFrom(type)) transforms.Add(type);
                    // Transforms are listed as components too, so naming one gets a pointed message rather than "unknown".
                    if (typeof(Component).IsAssignableFrom(type)) components.Add(type);
                    else if (typeof(Asset).IsAssignableFrom(type)) assets.Add(type);
                }
        }

        public Table Of(Kind kind) => kind switch
        {
            Kind.Component => components,
            Kind.Asset => assets,
            _ => transforms,
        };

        private static IEnumerable<Type> LoadableTypes(Assembly assembly)
        {
            try { return assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null)!; }
        }
    }
}
