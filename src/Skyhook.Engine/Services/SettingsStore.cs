namespace Skyhook.Engine;

/// <summary>
/// Integers under string keys, kept in memory and mirrored to a small JSON file. The runtime calls
/// <see cref="Flush"/> at the end of every frame, so changes are on disk by the end of the frame that made them;
/// a frame that changed nothing costs one flag test. While the disk refuses, values stay in memory and
/// the write is tried again about once a second; <see cref="Close"/> says once if progress is lost at quit.
/// </summary>
public sealed partial class SettingsStore
{
    /// <summary>How long a failed write waits before the next try: a full disk must not be hammered every frame.</summary>
    public const int RetryMilliseconds = 1000;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Func<long> clock;
    private long nextAttemptAt;

    /// <summary>
    /// Loads the file. Whatever is found there (damage, a folder, a pipe, a device, a file it may not read)
    /// never throws: it is said once in the log and the store starts from the last good copy or from defaults.
    /// </summary>
    /// <param name="filePath">The settings file, or null for a store that lives in memory only.</param>
    public SettingsStore(string? filePath) : this(filePath, () => Environment.TickCount64) { }

    /// <param name="clock">Milliseconds of a steady clock; tests pass their own to step through the retry pause.</param>
    internal SettingsStore(string? filePath, Func<long> clock)
    {
        this.clock = clock;
        if (filePath == null) return;
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + BackupSuffix;
        Load();
    }

    /// <summary>The full path of the file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The last good copy kept beside the file, or null for an in-memory store.</summary>
    public string? BackupPath { get; }

    /// <summary>True while there are changes the file does not hold yet (also after a failed write).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>False when this run keeps settings in memory only because the file there could not be read.</summary>
    public bool SavesToDisk => FilePath != null && !keepOffDisk;

    /// <summary>Writes tried so far (each may also refresh the last good copy); for harnesses that watch a failing disk.</summary>
    public int WriteAttempts { get; private set; }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key == ChecksumKey) throw new ArgumentException($"\"{ChecksumKey}\" is kept by the store itself.", nameof(key));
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

    /// <summary>
    /// Writes the file if anything changed since the last successful write. After a failure the next try
    /// waits <see cref="RetryMilliseconds"/>. Never throws for file trouble.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (FilePath == null) { IsDirty = false; return; }
        if (keepOffDisk) return;
        if (writeFailure != null && clock() < nextAttemptAt) return;
        Write();
    }

    /// <summary>
    /// The last flush of a run: tries once more whatever the pause, and says once, as an error, when
    /// progress made in this run could not be kept. The store stays usable afterwards.
    /// </summary>
    public void Close()
    {
        if (!IsDirty || FilePath == null || lossReported) return;
        if (!keepOffDisk) Write();
        if (!IsDirty) return;
        lossReported = true;
        string why = keepOffDisk
            ? "the settings file there could not be read, so it was left as it was"
            : writeFailure ?? "the disk refused";
        Log.Error($"Progress could not be saved to '{FilePath}' ({why}); what changed in this run is lost.");
    }

    private bool lossReported;

    private void Write()
    {
        WriteAttempts++;
        if (TryWrite()) { IsDirty = false; return; }
        nextAttemptAt = clock() + RetryMilliseconds;
    }
}
