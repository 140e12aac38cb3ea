using System.Text.Json;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Content;

/// <summary>Reading content JSON: the parse options every file uses, duplicate-key checks and wording for what was found.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = ContentLimits.MaxJsonDepth,
    };

    /// <summary>Reads and parses a whole file; the caller disposes the document.</summary>
    public static JsonDocument Parse(string fullPath, string display)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(fullPath, ContentLimits.MaxFileBytes);
        }
        catch (FileRefusedException ex) when (ex.IsTooLarge)
        {
            throw new ContentException(display, null, null, null, $"is more than a content file may have ({ContentLimits.MaxFileBytes:N0} bytes)", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, null, null, null, $"cannot be read: {ex.Message}", ex);
        }
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            var message = ex.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(display, null, null, null, $"invalid JSON{where}: {message}", ex);
        }
    }

    /// <summary>The members of a JSON object in file order; a key given twice is an error (JSON itself would let the last one win silently).</summary>
    public static List<JsonProperty> Properties(JsonElement obj, ContentLocation at)
    {
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw at.Key(p.Name).Error($"the key '{p.Name}' is given twice");
            list.Add(p);
        }
        return list;
    }

    /// <summary>The items of an array, refused past <see cref="ContentLimits.MaxArrayItems"/>.</summary>
    public static int ArrayLength(JsonElement array, ContentLocation at)
    {
        var count = array.GetArrayLength();
        if (count > ContentLimits.MaxArrayItems)
            throw at.Error($"an array of {count:N0} items is more than content may hold ({ContentLimits.MaxArrayItems:N0})");
        return count;
    }

    /// <summary>How a value looks in the file, for "expected X, found Y".</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => Quote(value.GetString()!),
        JsonValueKind.Number => value.GetRawText().Length > 40 ? value.GetRawText()[..37] + "..." : value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => value.GetArrayLength() switch { 0 => "an empty array", 1 => "an array of 1 item", var n => $"an array of {n} items" },
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    public static string Quote(string text) => text.Length > 60 ? $"\"{text[..57]}...\"" : $"\"{text}\"";
}
