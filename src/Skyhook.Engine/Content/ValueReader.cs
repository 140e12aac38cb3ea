using System.Numerics;
using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Cloning;
using Skyhook.Engine.Events;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Content;

/// <summary>
/// Turns JSON values into field values by the field's declared type. The declared type alone
/// decides what is created, so content can only ever produce the kinds of value the code asked for.
/// </summary>
internal sealed partial class ValueReader
{
    private static readonly Dictionary<Type, (long Min, long Max)> IntegerRanges = new()
    {
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
    };

    private readonly ContentLibrary library;
    private readonly LoadSession session;
    private readonly IReadOnlyDictionary<string, IdTarget>? ids;

    /// <param name="ids">Objects of the file by id; null for files without objects (assets), where "@id" means nothing.</param>
    public ValueReader(ContentLibrary library, LoadSession session, IReadOnlyDictionary<string, IdTarget>? ids)
    {
        this.library = library;
        this.session = session;
        this.ids = ids;
    }

    /// <summary>
    /// Sets every member named in <paramref name="properties"/> except <paramref name="reserved"/> keys.
    /// Anything that goes wrong, including a setter refusing the value, is reported at the member.
    /// </summary>
    public void Populate(object target, IEnumerable<JsonProperty> properties, IReadOnlyDictionary<string, ContentMember> members,
        ContentLocation at, string memberWord, params string[] reserved)
    {
        foreach (var p in properties)
        {
            if (Array.IndexOf(reserved, p.Name) >= 0) continue;
            var fieldAt = at.Key(p.Name);
            if (!members.TryGetValue(p.Name, out var member))
                throw fieldAt.Error(ContentMembers.Unknown(memberWord, p.Name, target.GetType(), members));
            Guard(fieldAt, () =>
            {
                var value = Read(p.Value, member.Type, fieldAt);
                ContentRules.CheckRange(member, value, fieldAt);
                member.Set(target, value);
            });
        }
        ContentRules.CheckRequired(target, members, at);
        Guard(at, () => ContentRules.CheckType(target, at));
    }

    /// <summary>The content members of <paramref name="type"/>; a type that cannot map its members is reported at <paramref name="at"/>.</summary>
    public static IReadOnlyDictionary<string, ContentMember> MembersOf(Type type, ContentLocation at)
    {
        IReadOnlyDictionary<string, ContentMember> members = null!;
        Guard(at, () => members = ContentMembers.FieldsOf(type));
        return members;
    }

    /// <summary>Runs a step of building; an exception other than a content error becomes one at <paramref name="at"/>.</summary>
    public static void Guard(ContentLocation at, Action step)
    {
        try { step(); }
        catch (ContentException) { throw; }
        catch (Exception ex) { throw at.Error(ex.Message, ex); }
    }

    public object? Read(JsonElement json, Type type, ContentLocation at)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, at);
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) return json.GetString();
            if (json.ValueKind == JsonValueKind.Null) return null;
            throw Mismatch(json, type, at);
        }
        if (type == typeof(bool))
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(json, type, at),
            };
        if (IntegerRanges.TryGetValue(type, out var range))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var whole) && whole >= range.Min && whole <= range.Max)
                return Convert.ChangeType(whole, type);
            throw Mismatch(json, type, at);
        }
        if (type == typeof(float)) return ReadFloat(json, at, type);
        if (type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number) throw Mismatch(json, type, at);
            if (!json.TryGetDouble(out var precise) || !double.IsFinite(precise)) throw at.Error($"{json.GetRawText()} is too large for a double");
            return precise;
        }
        if (type.IsEnum) return ReadEnum(json, type, at);
        if (type == typeof(Vector2)) { var v = ReadFloats(json, 2, type, at); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) return ReadVector3(json, at);
        if (type == typeof(Vector4)) { var v = ReadFloats(json, 4, type, at); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return Rotation.Euler(ReadVector3(json, at, type));
        if (type == typeof(Color)) return ReadColor(json, at);
        if (typeof(SceneEvent).IsAssignableFrom(type)) return ReadEvent(json, type, at);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return ReadReference(json, type, at);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAsset(json, type, at);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(json, type, at);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(json, type, at);
        // Records of registered assemblies only: framework types such as Dictionary pass the
        // plain-record test but keep their contents in fields content cannot see.
        if (ObjectCloner.IsPlainRecord(type) && library.Types.Assemblies.Contains(type.Assembly)) return ReadRecord(json, type, at);
        throw at.Error($"a {TypeNames.Of(type)} cannot be written in content (it is not a number, text, vector, colour, list, [Serializable] record, object reference or asset)");
    }

    private float ReadFloat(JsonElement json, ContentLocation at, Type shownAs)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Mismatch(json, shownAs, at);
        // JSON has no NaN or infinity, but a long enough literal overflows to one.
        if (!json.TryGetDouble(out var value) || !double.IsFinite(value) || Math.Abs(value) > float.MaxValue)
            throw at.Error($"{ContentJson.Describe(json)} is too large for a float");
        return (float)value;
    }

    private object ReadEnum(JsonElement json, Type type, ContentLocation at)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind != JsonValueKind.String) throw Mismatch(json, type, at);
        var name = json.GetString()!;
        if (Array.IndexOf(names, name) < 0)
            throw at.Error($"unknown {TypeNames.Of(type)} '{name}' (allowed: {string.Join(", ", names)})");
        return Enum.Parse(type, name, ignoreCase: false);
    }

    /// <summary>"expected X, found Y" with X worded for the declared type.</summary>
    public static ContentException Mismatch(JsonElement json, Type type, ContentLocation at) =>
        at.Error($"expected {Expected(type)}, found {ContentJson.Describe(json)}");

    public static string Expected(Type type)
    {
        var name = TypeNames.Of(type);
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (IntegerRanges.ContainsKey(type)) return $"a whole number ({name})";
        if (type == typeof(float) || type == typeof(double)) return $"a number ({name})";
        if (type.IsEnum) return $"a {name} name ({string.Join(", ", Enum.GetNames(type))})";
        if (type == typeof(Vector2)) return "[x, y] (Vector2)";
        if (type == typeof(Vector3)) return "[x, y, z] (Vector3)";
        if (type == typeof(Vector4)) return "[x, y, z, w] (Vector4)";
        if (type == typeof(Quaternion)) return "Euler degrees [x, y, z] (Quaternion)";
        if (type == typeof(Color)) return "a colour: [r, g, b], [r, g, b, a], \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (typeof(SceneEvent).IsAssignableFrom(type)) return $"an array of listeners ({name})";
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return $"\"@id\", \"template:PATH\" or null ({name})";
        if (typeof(Asset).IsAssignableFrom(type)) return $"an asset id or null ({name})";
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return $"an array ({name})";
        return $"an object ({name})";
    }
}
