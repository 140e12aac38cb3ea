using System.Collections;
using System.Text;

namespace DataSaveSystem;

/// <summary>
/// Writes one record, and what it holds, as a binary record stream of the published .NET remoting
/// format: header, library, the record's class with its member names, types and values, then every
/// object it refers to, then the end record. Ids, record kinds and their order are the ones .NET's own
/// formatter chooses for the same objects (ids count up as objects are met, a value-type enum takes a
/// negative one inline, referred objects follow in the order they were met, a class seen before is
/// written against its first record's member list), so the bytes are that formatter's for types of the
/// same names.
/// </summary>
internal sealed class RecordStreamWriter
{
    /// <summary>The library name the stream records. Readers match records by class name alone, so this may change freely.</summary>
    public const string LibraryName = "Skyhook.Game";

    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryObjectString = 6, MemberReference = 9, ObjectNull = 10,
        MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15, ArraySingleString = 17;
    private const byte BinaryTypePrimitive = 0, BinaryTypeString = 1, BinaryTypeSystemClass = 3, BinaryTypeClass = 4,
        BinaryTypeStringArray = 6, BinaryTypePrimitiveArray = 7;

    private readonly BinaryWriter writer;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object Value, int Id)> referred = new();
    // The id of the first record written for each class name: later objects of that class refer to its member list.
    private readonly Dictionary<string, int> classRecords = new(StringComparer.Ordinal);
    private int nextId = 1;
    private int libraryId;
    // The formatter hands the same object met twice in a row its id without counting; met again later, it counts.
    private object? lastMet;
    private int lastMetId;

    private RecordStreamWriter(BinaryWriter writer) => this.writer = writer;

    public static byte[] Write<T>(T record) where T : class
    {
        RecordFields.Of(typeof(T));
        using var memory = new MemoryStream();
        using (var binary = new BinaryWriter(memory, new UTF8Encoding(false, throwOnInvalidBytes: true), leaveOpen: true))
        {
            var stream = new RecordStreamWriter(binary);
            int rootId = stream.IdOf(record, out _);
            binary.Write(SerializedStreamHeader);
            binary.Write(rootId);
            binary.Write(-1); // header id
            binary.Write(1);  // major version
            binary.Write(0);  // minor version
            stream.WriteObject(record, rootId);
            while (stream.referred.TryDequeue(out var next)) stream.WriteObject(next.Value, next.Id);
            binary.Write(MessageEnd);
        }
        return memory.ToArray();
    }

    private int IdOf(object value, out bool isNew)
    {
        if (ReferenceEquals(value, lastMet)) { isNew = false; return lastMetId; }
        int counted = nextId++;
        isNew = !ids.TryGetValue(value, out int id);
        if (isNew) ids[value] = id = counted;
        lastMet = value;
        lastMetId = id;
        return id;
    }

    private int Library()
    {
        if (libraryId != 0) return libraryId;
        // The formatter counts the library as an object of its own, one that nothing else can be.
        lastMet = new object();
        lastMetId = libraryId = nextId++;
        writer.Write(BinaryLibrary);
        writer.Write(libraryId);
        writer.Write(LibraryName);
        return libraryId;
    }

    private void WriteObject(object value, int id)
    {
        switch (value)
        {
            case string[] strings: WriteStringArray(strings, id); return;
            case Array array: WritePrimitiveArray(array, id); return;
        }
        var layout = RecordFields.Of(value.GetType());
        WriteClassHead(layout, id);
        foreach (var member in layout.Members) WriteValue(member, member.Field.GetValue(value));
    }

    private void WriteClassHead(RecordFields layout, int id)
    {
        int library = layout.IsSystem ? 0 : Library();
        // Every member's type is named before any value, and a class of ours needs the library first.
        foreach (var member in layout.Members)
            if (member.Kind is MemberKind.Enum or MemberKind.Record && !RecordFields.IsSystemType(member.Field.FieldType)) Library();
        if (classRecords.TryGetValue(layout.StreamName, out int first))
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(first);
            return;
        }
        classRecords[layout.StreamName] = id;
        writer.Write(layout.IsSystem ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        writer.Write(id);
        writer.Write(layout.StreamName);
        writer.Write(layout.Members.Length);
        foreach (var member in layout.Members) writer.Write(member.Name);
        foreach (var member in layout.Members) writer.Write(BinaryTypeOf(member));
        foreach (var member in layout.Members) WriteTypeInfo(member);
        if (!layout.IsSystem) writer.Write(library);
    }

    private static byte BinaryTypeOf(RecordMember member) => member.Kind switch
    {
        MemberKind.Primitive => BinaryTypePrimitive,
        MemberKind.String => BinaryTypeString,
        MemberKind.PrimitiveArray => BinaryTypePrimitiveArray,
        MemberKind.StringArray => BinaryTypeStringArray,
        MemberKind.List => BinaryTypeSystemClass,
        _ => RecordFields.IsSystemType(member.Field.FieldType) ? BinaryTypeSystemClass : BinaryTypeClass,
    };

    private void WriteTypeInfo(RecordMember member)
    {
        switch (BinaryTypeOf(member))
        {
            case BinaryTypePrimitive or BinaryTypePrimitiveArray:
                writer.Write(member.Code);
                break;
            case BinaryTypeSystemClass:
                writer.Write(RecordFields.StreamNameOf(member.Field.FieldType));
                break;
            case BinaryTypeClass:
                writer.Write(RecordFields.StreamNameOf(member.Field.FieldType));
                writer.Write(libraryId);
                break;
        }
    }

    private void WriteValue(RecordMember member, object? value)
    {
        if (member.Kind == MemberKind.Primitive) { WritePrimitive(value!); return; }
        if (member.Kind == MemberKind.Enum) { WriteEnum(member.Field.FieldType, member.Code, value!); return; }
        if (value is null) { writer.Write(ObjectNull); return; }
        if (member.Kind == MemberKind.String) { WriteString((string)value); return; }
        if (member.Kind == MemberKind.Record && value.GetType() != member.Field.FieldType)
            throw new NotSupportedException($"Field '{member.Name}' holds a {value.GetType().Name} where a {member.Field.FieldType.Name} is declared; the binary form keeps records of their declared class only.");
        int id = IdOf(value, out bool isNew);
        if (isNew) referred.Enqueue((value, id));
        writer.Write(MemberReference);
        writer.Write(id);
    }

    // An enum is a value: it is written where it stands, under an id of its own counted negative.
    private void WriteEnum(Type type, byte code, object value)
    {
        int id = -nextId++;
        string name = RecordFields.StreamNameOf(type);
        bool system = RecordFields.IsSystemType(type);
        if (classRecords.TryGetValue(name, out int first))
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(first);
        }
        else
        {
            classRecords[name] = id;
            writer.Write(system ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(name);
            writer.Write(1);
            writer.Write("value__");
            writer.Write(BinaryTypePrimitive);
            writer.Write(code);
            if (!system) writer.Write(Library());
        }
        WritePrimitive(Convert.ChangeType(value, Enum.GetUnderlyingType(type), System.Globalization.CultureInfo.InvariantCulture));
    }

    private void WriteString(string text)
    {
        int id = IdOf(text, out bool isNew);
        if (isNew)
        {
            writer.Write(BinaryObjectString);
            writer.Write(id);
            writer.Write(text);
            return;
        }
        writer.Write(MemberReference);
        writer.Write(id);
    }

    private void WritePrimitiveArray(Array array, int id)
    {
        writer.Write(ArraySinglePrimitive);
        writer.Write(id);
        writer.Write(array.Length);
        writer.Write(RecordFields.PrimitiveCode(array.GetType().GetElementType()!));
        foreach (object item in (IEnumerable)array) WritePrimitive(item);
    }

    private void WriteStringArray(string[] strings, int id)
    {
        writer.Write(ArraySingleString);
        writer.Write(id);
        writer.Write(strings.Length);
        int nulls = 0;
        foreach (var text in strings)
        {
            if (text is null) { nulls++; continue; }
            WriteNulls(nulls);
            nulls = 0;
            WriteString(text);
        }
        WriteNulls(nulls);
    }

    // A run of nulls in an array is one record: a single null, a count in a byte, or a count in an int.
    private void WriteNulls(int count)
    {
        if (count == 0) return;
        if (count == 1) { writer.Write(ObjectNull); return; }
        if (count < 256)
        {
            writer.Write(ObjectNullMultiple256);
            writer.Write((byte)count);
            return;
        }
        writer.Write(ObjectNullMultiple);
        writer.Write(count);
    }

    // BinaryWriter's encodings are the format's: little-endian integers, IEEE floats, a char as its UTF-8 bytes.
    private void WritePrimitive(object value)
    {
        switch (value)
        {
            case bool v: writer.Write(v); break;
            case byte v: writer.Write(v); break;
            case sbyte v: writer.Write(v); break;
            case char v: writer.Write(v); break;
            case short v: writer.Write(v); break;
            case ushort v: writer.Write(v); break;
            case int v: writer.Write(v); break;
            case uint v: writer.Write(v); break;
            case long v: writer.Write(v); break;
            case ulong v: writer.Write(v); break;
            case float v: writer.Write(v); break;
            case double v: writer.Write(v); break;
            default: throw new NotSupportedException($"A {value?.GetType().Name ?? "null"} cannot be written as a primitive member.");
        }
    }
}
