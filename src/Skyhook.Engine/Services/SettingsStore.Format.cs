using System.IO.Hashing;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyhook.Engine.Services;

// What the settings file holds: one JSON object of 32-bit integers and a checksum of them, so a value
// changed by a damaged disk is noticed rather than taken silently.
public sealed partial class SettingsStore
{
    /// <summary>The one key the store writes for itself; it is never one of the values.</summary>
    public const string ChecksumKey = "$checksum";

    /// <summary>Larger than any real settings file by far; past it the file is damaged (or a device that never ends).</summary>
    internal const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    internal enum ChecksumState { Absent, Matches, Differs }

    /// <summary>What a parse found: the values, the keys it had to drop and why, and whether the checksum holds.</summary>
    internal sealed class Parsed
    {
        public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);
        public List<string> Dropped { get; } = new();
        /// <summary>What else looks wrong though every value could be taken: a key given twice, a damaged checksum key.</summary>
        public List<string> Notes { get; } = new();
        public ChecksumState Checksum { get; set; }
    }

    /// <returns>Null when the bytes are no JSON object at all (then <paramref name="problem"/> says why); otherwise what they hold.</returns>
    internal static Parsed? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        // Editors on some systems put a byte-order mark first; it is no part of the JSON.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray(), ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root.ValueKind)}, not an object";
                return null;
            }
            var parsed = new Parsed();
            uint? stored = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                // Key names are decoded here: invalid UTF-8 in one throws, and the catch below calls the file damaged.
                string name = property.Name;
                var value = property.Value;
                if (!seen.Add(name)) parsed.Notes.Add($"the key \"{name}\" is given twice and its last value is used");
                if (name != ChecksumKey && LooksLikeChecksumKey(name))
                {
                    // Taken as a value, a damaged checksum key would switch the check off without a word.
                    parsed.Notes.Add($"the key \"{name}\" looks like a damaged \"{ChecksumKey}\", so the values could not be checked");
                    continue;
                }
                if (name == ChecksumKey)
                {
                    stored = value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out uint sum) ? sum : null;
                    if (stored == null) parsed.Checksum = ChecksumState.Differs;
                    continue;
                }
                if (value.ValueKind != JsonValueKind.Number)
                    parsed.Dropped.Add($"the value of \"{name}\" is {Describe(value.ValueKind)}, not an integer");
                else if (!value.TryGetInt32(out int number))
                    parsed.Dropped.Add($"the value of \"{name}\" ({value.GetRawText()}) is not a 32-bit integer");
                else
                    parsed.Values[name] = number;
            }
            if (stored is { } expected)
                parsed.Checksum = expected == ChecksumOf(parsed.Values) && parsed.Dropped.Count == 0 ? ChecksumState.Matches : ChecksumState.Differs;
            return parsed;
        }
        catch (JsonException e) { problem = "not valid JSON: " + e.Message; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            problem = "not valid text: " + e.Message;
        }
        return null;
    }

    /// <summary>One character off the checksum key: what a flipped bit that still leaves valid JSON makes of it.</summary>
    private static bool LooksLikeChecksumKey(string name)
    {
        if (name.Length != ChecksumKey.Length) return false;
        int differences = 0;
        for (int i = 0; i < name.Length; i++)
            if (name[i] != ChecksumKey[i]) differences++;
        return differences == 1;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        _ => "missing",
    };

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        // Sorted keys keep the file stable from one save to the next.
        var keys = SortedKeys(values);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            writer.WriteStartObject();
            foreach (var key in keys) writer.WriteNumber(key, values[key]);
            writer.WriteNumber(ChecksumKey, ChecksumOf(keys, values));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// CRC-32 of the values themselves (sorted keys, then decimal numbers), not of the text: re-indenting
    /// the file by hand keeps it valid, while any single changed bit in a key or a number is caught.
    /// </summary>
    internal static uint ChecksumOf(IReadOnlyDictionary<string, int> values) => ChecksumOf(SortedKeys(values), values);

    private static List<string> SortedKeys(IReadOnlyDictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    private static uint ChecksumOf(List<string> keys, IReadOnlyDictionary<string, int> values)
    {
        var crc = new Crc32();
        Span<byte> number = stackalloc byte[16];
        ReadOnlySpan<byte> separator = [0];
        foreach (var key in keys)
        {
            crc.Append(Encoding.UTF8.GetBytes(key));
            crc.Append(separator);
            values[key].TryFormat(number, out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
            crc.Append(number[..written]);
            crc.Append(separator);
        }
        return crc.GetCurrentHashAsUInt32();
    }
}
