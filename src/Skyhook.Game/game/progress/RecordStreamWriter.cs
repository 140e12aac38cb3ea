using System.Text;

namespace DataSaveSystem
{
    /// <summary>
    /// Writes one record as a binary record stream of the published .NET remoting format: header,
    /// the library, the class with its member names and types and values, then the end record.
    /// The ids and record kinds are the ones .NET's own formatter chooses for the same object, so
    /// the bytes are the same as that formatter's for a type of the same names.
    /// </summary>
    internal static class RecordStreamWriter
    {
        /// <summary>The library name the stream records. Readers match records by class name alone, so this may change freely.</summary>
        public const string LibraryName = "Skyhook.Game";

        private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
            MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12;
        private const byte BinaryTypePrimitive = 0, BinaryTypeString = 1;
        private const int RootId = 1, LibraryId = 2;

        public static byte[] Write<T>(T record) where T : class
        {
            var layout = RecordFields.Of(typeof(T));
            using var memory = new MemoryStream();
            using (var writer = new BinaryWriter(memory, new UTF8Encoding(false, throwOnInvalidBytes: true), leaveOpen: true))
            {
                writer.Write(SerializedStreamHeader);
                writer.Write(RootId);
                writer.Write(-1); // header id
                writer.Write(1);  // major version
                writer.Write(0);  // minor version

                writer.Write(BinaryLibrary);
                writer.Write(LibraryId);
                writer.Write(LibraryName);

                writer.Write(ClassWithMembersAndTypes);
                writer.Write(RootId);
                writer.Write(typeof(T).FullName);
                writer.Write(layout.Fields.Length);
                foreach (var field in layout.Fields) writer.Write(field.Name);
                foreach (var code in layout.Codes) writer.Write(code == 0 ? BinaryTypeString : BinaryTypePrimitive);
                foreach (var code in layout.Codes) if (code != 0) writer.Write(code);
                writer.Write(LibraryId);

                // Strings are objects of their own; one string object held by two fields is written
                // once and referred to after, as the formatter does.
                var stringIds = new Dictionary<string, int>(ReferenceEqualityComparer.Instance);
                int nextId = LibraryId + 1;
                for (int i = 0; i < layout.Fields.Length; i++)
                {
                    object value = layout.Fields[i].GetValue(record);
                    if (layout.Codes[i] != 0) { WritePrimitive(writer, value); continue; }
                    if (value is not string text) { writer.Write(ObjectNull); continue; }
                    if (stringIds.TryGetValue(text, out int id))
                    {
                        writer.Write(MemberReference);
                        writer.Write(id);
                        continue;
                    }
                    stringIds[text] = nextId;
                    writer.Write(BinaryObjectString);
                    writer.Write(nextId++);
                    writer.Write(text);
                }

                writer.Write(MessageEnd);
            }
            return memory.ToArray();
        }

        // BinaryWriter's encodings are the format's: little-endian integers, IEEE floats, a char as its UTF-8 bytes.
        private static void WritePrimitive(BinaryWriter writer, object value)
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
}
