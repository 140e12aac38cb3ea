using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Cloning;

namespace Skyhook.Engine.Content;

/// <summary>A member content can set under its key: a field or a property, read and written alike.</summary>
internal sealed class ContentMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public ContentMember(string key, FieldInfo field) : this(key, field.Name, field.FieldType, field) => this.field = field;
    public ContentMember(string key, PropertyInfo property) : this(key, property.Name, property.PropertyType, property) => this.property = property;

    private ContentMember(string key, string name, Type type, MemberInfo info)
    {
        Key = key;
        Name = name;
        Type = type;
        Info = info;
        Range = info.GetCustomAttribute<ContentRangeAttribute>();
        Required = info.IsDefined(typeof(ContentRequiredAttribute));
        Direction = info.IsDefined(typeof(ContentDirectionAttribute));
    }

    /// <summary>The key files write.</summary>
    public string Key { get; }

    /// <summary>The member's C# name, which may differ from the key in case.</summary>
    public string Name { get; }

    public Type Type { get; }

    public MemberInfo Info { get; }

    public ContentRangeAttribute? Range { get; }

    public bool Required { get; }

    public bool Direction { get; }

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

    public object? Get(object target)
    {
        try
        {
            return field is not null ? field.GetValue(target) : property!.GetValue(target);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }
}

/// <summary>
/// Per-type maps from content key to member, built once per type. Every key is camelCase,
/// whatever the member: a field <c>color</c> and a property <c>Color</c> are both written
/// <c>"color"</c>, so an author never needs to know which kind of member backs a key.
/// </summary>
internal static class ContentMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ContentMember>> Fields = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ContentMember>> AssetMembers = new();

    /// <summary>The key of a member: its <see cref="ContentKeyAttribute"/>, else its name in camelCase.</summary>
    public static string KeyOf(MemberInfo member) =>
        member.GetCustomAttribute<ContentKeyAttribute>()?.Key ?? JsonNamingPolicy.CamelCase.ConvertName(member.Name);

    /// <summary>Serialized fields and properties (components, transforms, records).</summary>
    public static IReadOnlyDictionary<string, ContentMember> FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // A derived class may hide a base member of the same name; the most derived one wins, as in C#.
        foreach (var f in SerializedFields.Of(t)) Add(t, map, new ContentMember(KeyOf(f), f), replaceSameName: true);
        foreach (var p in SerializedFields.PropertiesOf(t)) Add(t, map, new ContentMember(KeyOf(p), p), replaceSameName: true);
        return map;
    });

    /// <summary>
    /// Public settable properties and public fields of an asset. The id is not among them: it is
    /// the file's path, so a file cannot claim to be another asset.
    /// </summary>
    public static IReadOnlyDictionary<string, ContentMember> AssetMembersOf(Type type) => AssetMembers.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && SerializedFields.IsSerialized(f)) Add(t, map, new ContentMember(KeyOf(f), f), replaceSameName: false);
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.Name == nameof(Asset.Id) || p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
            if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
            Add(t, map, new ContentMember(KeyOf(p), p), replaceSameName: false);
        }
        return map;
    });

    // Two members under one key would make a file mean whichever was listed last: that is a fault
    // of the type, reported when it is first used in content, not something a file can fix.
    private static void Add(Type type, Dictionary<string, ContentMember> map, ContentMember member, bool replaceSameName)
    {
        if (map.TryGetValue(member.Key, out var other) && !(replaceSameName && other.Name == member.Name))
            throw new InvalidOperationException(
                $"{TypeNames.Of(type)}.{other.Name} and {TypeNames.Of(type)}.{member.Name} both have the content key '{member.Key}'; give one a [ContentKey].");
        map[member.Key] = member;
    }

    /// <summary>
    /// "no field 'x' on T": a key in another spelling of a real key (the C# name, another case) is
    /// told its right spelling; otherwise a near miss or the list of what there is.
    /// </summary>
    public static string Unknown(string what, string key, Type type, IReadOnlyDictionary<string, ContentMember> members)
    {
        foreach (var member in members.Values)
            if (string.Equals(member.Key, key, StringComparison.OrdinalIgnoreCase) || member.Name == key)
                return $"'{key}' is spelled '{member.Key}' (content keys are camelCase)";
        var near = NearMiss.Find(key, members.Keys);
        if (near is not null) return $"{TypeNames.Of(type)} has no {what} '{key}' (did you mean '{near}'?)";
        if (members.Count == 0) return $"{TypeNames.Of(type)} has no {what} '{key}' (it has none content can set)";
        return $"{TypeNames.Of(type)} has no {what} '{key}' (it has: {string.Join(", ", members.Keys)})";
    }
}
