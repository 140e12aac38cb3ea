using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyhook.Engine;

// Reading, writing and setting aside the settings file.
public sealed partial class SettingsStore
{
    private bool writeFailureReported;

    private void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path)) return;

        string? problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            problem = Parse(bytes, values);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            problem = "it cannot be read: " + e.Message;
        }
        if (problem == null) return;

        values.Clear();
        string? aside = MoveAside(path, out string? moveError);
        string outcome = aside != null
            ? $"moved it aside to '{aside}'"
            : $"could not move it aside ({moveError}), it will be overwritten";
        Log.Warning($"Settings file '{path}' is damaged ({problem}); {outcome} and started from default settings.");
    }

    /// <returns>Null when the file is a JSON object of 32-bit integers; otherwise what is wrong with it.</returns>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes, ReadOptions); }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"the top level is {Describe(root.ValueKind)}, not an object";
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                if (value.ValueKind != JsonValueKind.Number)
                    return $"the value of \"{property.Name}\" is {Describe(value.ValueKind)}, not an integer";
                if (!value.TryGetInt32(out int number))
                    return $"the value of \"{property.Name}\" ({value.GetRawText()}) is not a 32-bit integer";
                into[property.Name] = number;
            }
        }
        return null;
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

    /// <summary>Renames a damaged file to a dated name that never replaces an earlier one.</summary>
    private static string? MoveAside(string path, out string? error)
    {
        error = null;
        string stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string target = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another process took this name between the check and the move: try the next.
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                error = e.Message;
                return null;
            }
        }
        error = "no free name left";
        return null;
    }

    private bool TryWrite(string path)
    {
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                // Flush(true) reaches the disk itself, so the rename below can never expose a half-written file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (IsFileProblem(cleanup)) { }
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                Log.Error($"Settings could not be saved to '{path}' ({e.Message}); they are kept in memory and saving will be retried.");
            }
            return false;
        }

        if (writeFailureReported)
        {
            writeFailureReported = false;
            Log.Info($"Settings saved to '{path}' again.");
        }
        return true;
    }

    private void WriteJson(Stream stream)
    {
        // Sorted keys keep the file stable from one save to the next.
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        writer.WriteStartObject();
        foreach (var key in keys) writer.WriteNumber(key, values[key]);
        writer.WriteEndObject();
        writer.Flush();
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
