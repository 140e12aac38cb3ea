using System.Text.Json;

namespace DataSaveSystem;

/// <summary>
/// Keeps the record as compact JSON text ("UserData.json"): one object, a member per public
/// field. Members the text lacks keep the value a new record starts with; members the record
/// does not know are skipped.
/// </summary>
public sealed class JsonSaver<T> : FileSaver<T> where T : class, IData, new()
{
    public const string FileName = "UserData.json";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = false };
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public JsonSaver() : this(SaveFolder.Of(Skyhook.Engine.Core.Runtime.Current)) { }

    internal JsonSaver(string folder) : base(folder, FileName) { }

    private protected override byte[] Encode(T record) => JsonSerializer.SerializeToUtf8Bytes(record, Options);

    private protected override T Decode(byte[] bytes, string path)
    {
        T? record;
        // Editors that save "UTF-8 with BOM" put three bytes before the text; the JSON reader takes none.
        var text = bytes.AsSpan();
        if (text.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        try { record = JsonSerializer.Deserialize<T>(text, Options); }
        catch (JsonException e) { throw new InvalidDataException($"Save file '{path}' is not a readable {typeof(T).Name} record: {e.Message}", e); }
        if (record is null) throw new InvalidDataException($"Save file '{path}' holds null, not a {typeof(T).Name} record.");
        // A number past its field reads as infinity, which the writer then refuses: the record
        // could never be saved again, so it is damaged here rather than at the next save.
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            var value = field.GetValue(record);
            if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d))
                throw new InvalidDataException($"Save file '{path}' is not a readable {typeof(T).Name} record: its member '{field.Name}' holds a number too large for it.");
        }
        return record;
    }
}
