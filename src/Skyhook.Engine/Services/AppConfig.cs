using System.Text.Json;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Services;

/// <summary>
/// Build settings that are not game content: service tokens and the like. They come from
/// <c>content/config/app.json</c> (a flat object of strings) and can be overridden by environment
/// variables named SKYHOOK_ plus the key in upper case with dots as underscores
/// ("attribution.appToken" → SKYHOOK_ATTRIBUTION_APPTOKEN). Values are never logged.
/// </summary>
public static class AppConfig
{
    /// <summary>A flat object of a few tokens; a larger file is not a config file, and is not read into memory.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static Dictionary<string, string> Load(string? configFile, Func<string, string?> environment)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (configFile is not null)
        {
            try
            {
                if (UnixFiles.KindOf(configFile) == FileKind.Missing) return WithOverrides(values, environment);
                var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };
                using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(configFile, MaxFileBytes), options);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold one object of string values");
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.String)
                    {
                        Log.Warning($"{configFile}: '{property.Name}' is not a string and is ignored.");
                        continue;
                    }
                    if (values.ContainsKey(property.Name)) Log.Warning($"{configFile}: '{property.Name}' is given twice; the last value is used.");
                    values[property.Name] = property.Value.GetString()!;
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                values.Clear();
                Log.Warning($"{configFile} cannot be read ({e.Message}); the app runs without its settings.");
            }
        }
        return WithOverrides(values, environment);
    }

    private static Dictionary<string, string> WithOverrides(Dictionary<string, string> values, Func<string, string?> environment)
    {
        foreach (var key in values.Keys.ToList()) Override(values, key, environment);
        return values;
    }

    /// <summary>Reads one key's environment override even if the file does not mention the key.</summary>
    public static void Override(Dictionary<string, string> values, string key, Func<string, string?> environment)
    {
        var name = "SKYHOOK_" + key.Replace('.', '_').ToUpperInvariant();
        if (environment(name) is { Length: > 0 } fromEnvironment) values[key] = fromEnvironment;
    }
}
