using Skyhook.Engine.Services;

namespace Skyhook.Fuzz;

/// <summary>
/// The settings reader. The input is the settings file; the store either takes its values or sets
/// the file aside and starts from defaults, both documented. What it took must also survive a
/// save and a fresh read unchanged, or a damaged-looking file could quietly alter progress.
/// </summary>
internal sealed class SettingsTarget : IFuzzTarget
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"skyhook-fuzz-settings-{Environment.ProcessId}");

    public SettingsTarget()
    {
        Log.ClearSinks();
    }

    public string Name => "settings";

    public string Run(byte[] input)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllBytes(path, input);

        var keys = KeysIn(input);
        var first = new SettingsStore(path);
        var taken = Snapshot(first, keys);
        // A change forces a write of everything the store holds.
        const string probe = "\u0001fuzz-probe";
        first.SetInt(probe, 1);
        first.Flush();
        var second = new SettingsStore(path);
        var again = Snapshot(second, keys);
        if (second.Count != first.Count || !taken.SequenceEqual(again))
            throw new InvalidOperationException($"values changed across a save: read {first.Count} {Show(taken)}, then {second.Count} {Show(again)}");
        return first.Count == 1 ? "accepted: no values" : $"accepted: {first.Count - 1} values";
    }

    /// <summary>The store lists no keys, so ask it for every key the file names.</summary>
    private static List<string> KeysIn(byte[] input)
    {
        var keys = new List<string>();
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(input);
            if (document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var p in document.RootElement.EnumerateObject()) keys.Add(p.Name);
        }
        // Keys that are not valid UTF-8 cannot be asked for; the store drops them or the file.
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException) { }
        keys.Sort(StringComparer.Ordinal);
        return keys.Distinct().ToList();
    }

    private static List<KeyValuePair<string, int?>> Snapshot(SettingsStore store, List<string> keys) =>
        keys.Select(k => new KeyValuePair<string, int?>(k, store.HasKey(k) ? store.GetInt(k) : null)).ToList();

    private static string Show(List<KeyValuePair<string, int?>> values) => "{" + string.Join(", ", values.Select(p => $"{p.Key}={p.Value}")) + "}";

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
