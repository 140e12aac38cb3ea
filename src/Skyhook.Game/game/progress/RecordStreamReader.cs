using System.Collections;
using System.Formats.Nrbf;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;

namespace DataSaveSystem;

/// <summary>
/// Reads one record from a binary record stream without letting the file choose what gets
/// created: the stream is decoded as plain data, and only the types the caller's record declares
/// are made and filled from it, field by field, after every member has been checked. A class in the
/// file must bear the name of the class its field declares; shared and cyclic references stay so.
/// </summary>
internal sealed class RecordStreamReader
{
    /// <summary>Records held within records deeper than this are damage, not a save: the reader must not run out of stack.</summary>
    public const int MaxDepth = 64;

    private readonly string path;
    private readonly Dictionary<SerializationRecordId, object> made = new();
    private readonly HashSet<SerializationRecordId> owned = new();
    private readonly HashSet<string> arrayStrings = new(StringComparer.Ordinal);

    private RecordStreamReader(string path) => this.path = path;

    public static T Read<T>(byte[] bytes, string path) where T : class, new()
    {
        var layout = RecordFields.Of(typeof(T));
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            // The decoder stops at the end record: bytes after it (a writer that writes over a
            // longer file without shortening it leaves them) are never looked at.
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, out records, leaveOpen: false);
        }
        // The decoder's reader reports some damage (a negative length) as a plain I/O error.
        catch (Exception e) when (IsDecoderError(e))
        {
            throw Damaged(path, e.Message, e);
        }

        // The class name decides, not the library: another program's formatter names its own
        // library (and namespace) for a record of the same shape.
        if (root is not ClassRecord record || record.TypeName.Name != typeof(T).Name)
            throw new InvalidCastException($"Save file '{path}' holds a {Describe(root)} record, not a {typeof(T).Name} record.");

        var reader = new RecordStreamReader(path);
        var result = new T();
        try
        {
            reader.made[record.Id] = result;
            reader.owned.Add(record.Id);
            reader.Fill(result, record, layout, 0);
        }
        // The decoder checks an array's kind only when its values are asked for.
        catch (Exception e) when (e is not InvalidDataException && (IsDecoderError(e) || e is InvalidOperationException or InvalidCastException))
        {
            throw Damaged(path, e.Message, e);
        }

        // One record a file: anything beside the record, what it holds and the library names is not
        // something this reader was asked for.
        foreach (var (id, other) in records)
        {
            if (other.RecordType == SerializationRecordType.BinaryLibrary || reader.owned.Contains(id)) continue;
            if (other is PrimitiveTypeRecord<string> text && reader.arrayStrings.Contains(text.Value)) continue;
            throw Damaged(path, $"it holds a {Describe(other)} record beside its {typeof(T).Name} record");
        }
        return result;
    }

    private static bool IsDecoderError(Exception e) =>
        e is SerializationException or IOException or NotSupportedException or DecoderFallbackException
            or ArgumentException or OverflowException or FormatException;

    private void Fill(object target, ClassRecord record, RecordFields layout, int depth)
    {
        if (depth > MaxDepth) throw Damaged(path, $"its records are held within each other more than {MaxDepth} deep");
        string owner = record.TypeName.Name;
        var names = new HashSet<string>(layout.Members.Select(m => m.Name), StringComparer.Ordinal);
        foreach (var member in record.MemberNames)
            if (!names.Contains(member))
                throw Damaged(path, $"its {owner} record has a member '{member}' that the record does not have");
        foreach (var member in layout.Members)
        {
            if (!record.HasMember(member.Name))
                throw Damaged(path, $"its {owner} record lacks the member '{member.Name}'");
            member.Field.SetValue(target, ReadMember(record, member, depth));
        }
    }

    private object? ReadMember(ClassRecord record, RecordMember member, int depth)
    {
        var type = member.Field.FieldType;
        object? raw = record.GetRawValue(member.Name);
        switch (member.Kind)
        {
            case MemberKind.Primitive:
                if (raw?.GetType() != type) throw Mismatch(member, raw);
                return raw;
            case MemberKind.String:
                if (raw is not (null or string)) throw Mismatch(member, raw);
                if (record.GetSerializationRecord(member.Name) is { } text) owned.Add(text.Id);
                return raw;
            case MemberKind.Enum:
                return ReadEnum(member, raw);
        }
        if (raw is null) return null;
        if (raw is not SerializationRecord held) throw Mismatch(member, raw);
        if (made.TryGetValue(held.Id, out var known))
        {
            if (known.GetType() != type) throw Mismatch(member, raw);
            return known;
        }
        object value = member.Kind switch
        {
            MemberKind.PrimitiveArray or MemberKind.StringArray => ReadArray(member, held, type),
            MemberKind.List => ReadList(member, held),
            _ => ReadRecord(member, held, depth),
        };
        return value;
    }

    private object ReadEnum(RecordMember member, object? raw)
    {
        var type = member.Field.FieldType;
        var underlying = Enum.GetUnderlyingType(type);
        if (raw is not ClassRecord boxed || boxed.TypeName.Name != type.Name)
            throw Mismatch(member, raw);
        if (boxed.MemberNames.Count() != 1 || !boxed.HasMember("value__") || boxed.GetRawValue("value__")?.GetType() != underlying)
            throw Damaged(path, $"its member '{member.Name}' is not a {type.Name} value");
        owned.Add(boxed.Id);
        return Enum.ToObject(type, boxed.GetRawValue("value__")!);
    }

    private object ReadArray(RecordMember member, SerializationRecord held, Type arrayType)
    {
        if (held is not ArrayRecord array || array.Rank != 1 || held.RecordType is not (SerializationRecordType.ArraySinglePrimitive or SerializationRecordType.ArraySingleString))
            throw Mismatch(member, held);
        Array values = array.GetArray(arrayType);
        if (values is string[] strings)
            foreach (var text in strings) if (text is not null) arrayStrings.Add(text);
        owned.Add(held.Id);
        made[held.Id] = values;
        return values;
    }

    private object ReadList(RecordMember member, SerializationRecord held)
    {
        var type = member.Field.FieldType;
        var element = type.GetGenericArguments()[0];
        if (held is not ClassRecord list || !IsListOf(list.TypeName, element)) throw Mismatch(member, held);
        var expected = new[] { "_items", "_size", "_version" };
        if (!list.MemberNames.OrderBy(n => n, StringComparer.Ordinal).SequenceEqual(expected, StringComparer.Ordinal)
            || list.GetRawValue("_size") is not int size || list.GetRawValue("_version") is not int)
            throw Damaged(path, $"its member '{member.Name}' is not a list as .NET writes one");
        if (list.GetSerializationRecord("_items") is not ArrayRecord itemsRecord || itemsRecord.Rank != 1)
            throw Damaged(path, $"its member '{member.Name}' holds a list without its items");
        Array items = made.TryGetValue(itemsRecord.Id, out var shared) && shared.GetType() == element.MakeArrayType()
            ? (Array)shared
            : (Array)ReadArray(member, itemsRecord, element.MakeArrayType());
        if (size < 0 || size > items.Length)
            throw Damaged(path, $"its member '{member.Name}' holds a list of {size} items in room for {items.Length}");
        var result = (IList)Activator.CreateInstance(type, size)!;
        for (int i = 0; i < size; i++) result.Add(items.GetValue(i));
        owned.Add(list.Id);
        made[list.Id] = result;
        return result;
    }

    private static bool IsListOf(System.Reflection.Metadata.TypeName name, Type element) =>
        name.IsConstructedGenericType
        && name.GetGenericTypeDefinition().FullName == "System.Collections.Generic.List`1"
        && name.GetGenericArguments() is [var argument]
        && argument.FullName == element.FullName;

    private object ReadRecord(RecordMember member, SerializationRecord held, int depth)
    {
        var type = member.Field.FieldType;
        if (held is not ClassRecord nested || nested.TypeName.Name != type.Name) throw Mismatch(member, held);
        // The declared class is made, never the file's: every field is then set from the stream.
        object value = RuntimeHelpers.GetUninitializedObject(type);
        made[nested.Id] = value;
        owned.Add(nested.Id);
        Fill(value, nested, RecordFields.Of(type), depth + 1);
        return value;
    }

    private InvalidDataException Mismatch(RecordMember member, object? value) =>
        Damaged(path, $"its member '{member.Name}' holds {(value is null ? "nothing" : "a " + Describe(value))}, not a {member.Field.FieldType.Name}");

    private static string Describe(SerializationRecord root) =>
        root is ClassRecord c ? "'" + c.TypeName.FullName + "'" : root.RecordType.ToString();

    private static string Describe(object? value) =>
        value is SerializationRecord r ? Describe(r) + " record" : value?.GetType().Name ?? "nothing";

    private static InvalidDataException Damaged(string path, string problem, Exception? inner = null) =>
        new($"Save file '{path}' is damaged: {problem}.", inner);
}
