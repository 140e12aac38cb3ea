using System.Text.Json;

namespace Skyhook.Engine;

/// <summary>
/// Build settings that are not game content: service tokens and the like. They come from
/// <c>content/config/app.json</c> (a flat object of strings) and can be overridden by environment
/// variables named SKYHOOK_ plus the key in upper case with dots as underscores
/// ("attribution.appToken" → SKYHOOK_ATTRIBUTION_APPTOKEN). Values are never logged.
/// </summary>
public static class AppConfig
{
    public static Dictionary<string, string> Load(string? configFile, Func<string, string?> environment)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (configFile is not null && File.Exists(configFile))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(configFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold one object of string values");
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.String)
                    {
                        Log.Warning($"{configFile}: '{property.Name}' is not a string and is ignored.");
                        continue;
                    }
                    values[property.Name] = property.Value.GetString()!;
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{configFile} cannot be read ({e.Message}); the app runs without its settings.");
            }
        }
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
