using System.Reflection;

namespace DataSaveSystem;

/// <summary>What a member of a record holds, as the binary form tells them apart.</summary>
internal enum MemberKind
{
    Primitive,
    String,
    /// <summary>An enumeration: written as a small object of the enum's type holding "value__".</summary>
    Enum,
    /// <summary>A single-dimensional array of a primitive type.</summary>
    PrimitiveArray,
    StringArray,
    /// <summary>A <see cref="List{T}"/> of a primitive type or of strings: its array, count and version.</summary>
    List,
    /// <summary>Another record class, held by reference (so shared and cyclic records stay so).</summary>
    Record,
}

/// <summary>One member of a record: its name in the stream, its field and what it holds.</summary>
/// <param name="Code">The format's primitive type code of the value, of an array's elements or of an enum's underlying type; 0 otherwise.</param>
internal readonly record struct RecordMember(string Name, FieldInfo Field, MemberKind Kind, byte Code);

/// <summary>
/// The members of a type as .NET's formatter lists them: every instance field the type sees (its own and
/// the public and protected ones it inherits), then, for each base class from the nearest up, that class's
/// non-public fields under "Base+name"; fields marked <see cref="NonSerializedAttribute"/> are left out.
/// Only kinds the binary form can hold are accepted; anything else is refused before a byte is written.
/// </summary>
internal sealed class RecordFields
{
    // Codes of the format's primitive types.
    private static readonly Dictionary<Type, byte> PrimitiveCodes = new()
    {
        [typeof(bool)] = 1, [typeof(byte)] = 2, [typeof(char)] = 3, [typeof(double)] = 6,
        [typeof(short)] = 7, [typeof(int)] = 8, [typeof(long)] = 9, [typeof(sbyte)] = 10,
        [typeof(float)] = 11, [typeof(ushort)] = 14, [typeof(uint)] = 15, [typeof(ulong)] = 16,
    };

    /// <summary>The name .NET's formatter gives the library of its own types (mscorlib, for files from any .NET).</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, RecordFields> Cache = new();

    private RecordFields(Type type, RecordMember[] members)
    {
        Type = type;
        Members = members;
        StreamName = StreamNameOf(type);
    }

    public Type Type { get; }

    public RecordMember[] Members { get; }

    /// <summary>The class name the stream records for this type.</summary>
    public string StreamName { get; }

    /// <summary>True for .NET's own types (a list's class, a system enum), which the format names without a library of ours.</summary>
    public bool IsSystem => IsSystemType(Type);

    public static bool IsSystemType(Type type) => type.Assembly == typeof(object).Assembly;

    /// <summary>The class name the stream records for <paramref name="type"/>, as .NET's formatter names it.</summary>
    public static string StreamNameOf(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return $"System.Collections.Generic.List`1[[{type.GetGenericArguments()[0].FullName}, {SystemLibrary}]]";
        return type.FullName!;
    }

    public static byte PrimitiveCode(Type type) => PrimitiveCodes.TryGetValue(type, out byte code) ? code : (byte)0;

    public static RecordFields Of(Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        if (!IsSystemType(type) && (type.IsGenericType || type.IsAbstract || type.IsValueType))
            throw new NotSupportedException($"{type.Name} cannot be saved in the binary form: only plain, non-generic classes are records.");

        var members = new List<RecordMember>();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!field.IsDefined(typeof(NonSerializedAttribute), false)) members.Add(Member(type, field.Name, field));

        var bases = new List<Type>();
        for (var b = type.BaseType; b is not null && b != typeof(object); b = b.BaseType) bases.Add(b);
        // The formatter falls back to full names when two base classes share a name.
        bool namesUnique = bases.Select(b => b.Name).Distinct(StringComparer.Ordinal).Count() == bases.Count;
        foreach (var b in bases)
        {
            string prefix = (namesUnique ? b.Name : b.FullName) + "+";
            foreach (var field in b.GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
                if (!field.IsDefined(typeof(NonSerializedAttribute), false)) members.Add(Member(type, prefix + field.Name, field));
        }
        return Cache.GetOrAdd(type, new RecordFields(type, members.ToArray()));
    }

    private static RecordMember Member(Type owner, string name, FieldInfo field)
    {
        var t = field.FieldType;
        if (t == typeof(string)) return new(name, field, MemberKind.String, 0);
        if (PrimitiveCode(t) is > 0 and var code) return new(name, field, MemberKind.Primitive, code);
        if (t.IsEnum) return new(name, field, MemberKind.Enum, PrimitiveCode(Enum.GetUnderlyingType(t)));
        if (t.IsSZArray)
        {
            var element = t.GetElementType()!;
            if (element == typeof(string)) return new(name, field, MemberKind.StringArray, 0);
            if (PrimitiveCode(element) is > 0 and var elementCode) return new(name, field, MemberKind.PrimitiveArray, elementCode);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            if (element == typeof(string) || PrimitiveCode(element) > 0) return new(name, field, MemberKind.List, PrimitiveCode(element));
        }
        else if (t.IsClass && !t.IsArray && !t.IsAbstract && !t.IsGenericType && !typeof(Delegate).IsAssignableFrom(t) && !IsSystemType(t))
        {
            return new(name, field, MemberKind.Record, 0);
        }
        throw new NotSupportedException($"{owner.Name} cannot be saved in the binary form: field '{name}' is a {t.Name}; the form keeps numbers, booleans, characters, strings, enums, arrays and lists of those, and other record classes.");
    }
}
