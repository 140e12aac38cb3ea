using System.Reflection;

namespace DataSaveSystem
{
    /// <summary>
    /// The fields of a record type as the binary form keeps them: every instance field, public or
    /// not, except those marked <see cref="NonSerializedAttribute"/>, in declaration order. Only
    /// values the format writes inline are supported; anything else is refused before a byte is written.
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

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, RecordFields> Cache = new();

        private RecordFields(Type type, FieldInfo[] fields, byte[] codes)
        {
            Type = type;
            Fields = fields;
            Codes = codes;
        }

        public Type Type { get; }

        public FieldInfo[] Fields { get; }

        /// <summary>Primitive type code per field; 0 for a string field.</summary>
        public byte[] Codes { get; }

        public static RecordFields Of(Type type)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            for (var b = type.BaseType; b is not null && b != typeof(object); b = b.BaseType)
                if (b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(f => !f.IsDefined(typeof(NonSerializedAttribute), false)))
                    throw new NotSupportedException($"{type.Name} cannot be saved in the binary form: its base class {b.Name} has fields of its own.");

            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false))
                .OrderBy(f => f.MetadataToken)
                .ToArray();
            var codes = new byte[fields.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                var fieldType = fields[i].FieldType;
                if (fieldType == typeof(string)) continue;
                if (!PrimitiveCodes.TryGetValue(fieldType, out codes[i]))
                    throw new NotSupportedException($"{type.Name} cannot be saved in the binary form: field '{fields[i].Name}' is a {fieldType.Name}; only numbers, booleans, characters and strings are.");
            }
            return Cache.GetOrAdd(type, new RecordFields(type, fields, codes));
        }
    }
}
