using System.Text.Json;

namespace Skyhook.Engine;

/// <summary>
/// Integers under string keys, kept in memory and mirrored to a small JSON file. The runtime calls
/// <see cref="Flush"/> at the end of every frame, so changes are on disk by the end of the frame that made them;
/// a frame that changed nothing costs one flag test.
/// </summary>
public sealed partial class SettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <param name="filePath">The settings file, or null for a store that lives in memory only.</param>
    public SettingsStore(string? filePath)
    {
        if (filePath == null) return;
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The full path of the file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while there are changes the file does not hold yet (also after a failed write).</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the file if anything changed since the last successful write. Never throws for file trouble.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (FilePath == null) { IsDirty = false; return; }
        if (TryWrite(FilePath)) IsDirty = false;
    }

    private static JsonDocumentOptions ReadOptions => new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };
}
