namespace Skyhook.Engine;

// Placeholder: the services helper replaces this file.
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> values = new();
    public SettingsStore(string? filePath) { }
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void Flush() { }
}
