using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace DataSaveSystem
{
    /// <summary>
    /// Reads one record from a binary record stream without letting the file choose what gets
    /// created: the stream is decoded as plain data, and only the caller's own record type is
    /// filled from it, field by field, after every member has been checked.
    /// </summary>
    internal static class RecordStreamReader
    {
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
            catch (Exception e) when (e is SerializationException or IOException or NotSupportedException
                                          or DecoderFallbackException or ArgumentException or OverflowException or FormatException)
            {
                throw Damaged(path, e.Message, e);
            }

            // The class name decides, not the library: another program's formatter names its own
            // library (and namespace) for a record of the same shape.
            if (root is not ClassRecord record || record.TypeName.Name != typeof(T).Name)
                throw new InvalidCastException($"Save file '{path}' holds a {Describe(root)} record, not a {typeof(T).Name} record.");

            var fieldNames = new HashSet<string>(layout.Fields.Select(f => f.Name), StringComparer.Ordinal);
            foreach (var member in record.MemberNames)
                if (!fieldNames.Contains(member))
                    throw Damaged(path, $"its {typeof(T).Name} record has a member '{member}' that the record does not have");

            var result = new T();
            var owned = new HashSet<SerializationRecordId> { record.Id };
            foreach (var field in layout.Fields)
            {
                if (!record.HasMember(field.Name))
                    throw Damaged(path, $"its {typeof(T).Name} record lacks the member '{field.Name}'");
                object value = record.GetRawValue(field.Name);
                bool isString = field.FieldType == typeof(string);
                bool fits = isString ? value is null or string : value?.GetType() == field.FieldType;
                if (!fits)
                    throw Damaged(path, $"its member '{field.Name}' holds {(value is null ? "nothing" : "a " + Describe(value))}, not a {field.FieldType.Name}");
                if (isString && record.GetSerializationRecord(field.Name) is { } text) owned.Add(text.Id);
                field.SetValue(result, value);
            }

            // One record a file: anything beside the record, the strings it holds and the library
            // names is not something this reader was asked for.
            foreach (var (id, other) in records)
                if (other.RecordType != SerializationRecordType.BinaryLibrary && !owned.Contains(id))
                    throw Damaged(path, $"it holds a {Describe(other)} record beside its {typeof(T).Name} record");
            return result;
        }

        private static string Describe(SerializationRecord root) =>
            root is ClassRecord c ? "'" + c.TypeName.FullName + "'" : root.RecordType.ToString();

        private static string Describe(object value) =>
            value is SerializationRecord r ? Describe(r) + " record" : value.GetType().Name;

        private static InvalidDataException Damaged(string path, string problem, Exception inner = null) =>
            new($"Save file '{path}' is damaged: {problem}.", inner);
    }
}
