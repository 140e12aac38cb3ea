using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Skyhook.Engine;

/// <summary>A member content can set: a serialized field, or a public settable property of an asset.</summary>
internal sealed class ContentMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public ContentMember(FieldInfo field) { this.field = field; Name = field.Name; Type = field.FieldType; }
    public ContentMember(PropertyInfo property) { this.property = property; Name = property.Name; Type = property.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>Sets the value; a setter that refuses it (a mesh checking its indices, say) throws its own exception, unwrapped.</summary>
    public void Set(object target, object? value)
    {
        try
        {
            if (field is not null) field.SetValue(target, value);
            else property!.SetValue(target, value);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }
}

/// <summary>Per-type maps from content key to member, built once per type.</summary>
internal static class ContentMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ContentMember>> fields = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ContentMember>> assetMembers = new();

    /// <summary>Serialized fields and properties (components, transforms, records), by exact name.</summary>
    public static IReadOnlyDictionary<string, ContentMember> FieldsOf(Type type) => fields.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // A derived class may hide a base field of the same name; the most derived one wins, as in C#.
        foreach (var f in SerializedFields.Of(t)) map[f.Name] = new ContentMember(f);
        foreach (var p in SerializedFields.PropertiesOf(t)) map[p.Name] = new ContentMember(p);
        return map;
    });

    /// <summary>
    /// Public settable properties and public fields of an asset. The id is not among them: it is
    /// the file's path, so a file cannot claim to be another asset.
    /// </summary>
    public static IReadOnlyDictionary<string, ContentMember> AssetMembersOf(Type type) => assetMembers.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && SerializedFields.IsSerialized(f)) map[f.Name] = new ContentMember(f);
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.Name == nameof(Asset.Id) || p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
            if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
            map[p.Name] = new ContentMember(p);
        }
        return map;
    });

    /// <summary>"no field 'x' on T", with a near miss or the list of what there is.</summary>
    public static string Unknown(string what, string key, Type type, IReadOnlyDictionary<string, ContentMember> members)
    {
        var near = NearMiss.Find(key, members.Keys);
        if (near is not null) return $"{TypeNames.Of(type)} has no {what} '{key}' (did you mean '{near}'?)";
        if (members.Count == 0) return $"{TypeNames.Of(type)} has no {what} '{key}' (it has none content can set)";
        return $"{TypeNames.Of(type)} has no {what} '{key}' (it has: {string.Join(", ", members.Keys)})";
    }
}
