using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Services;

/// <summary>
/// Integers under string keys, kept in memory and mirrored to a small JSON file. The runtime calls
/// <see cref="Flush"/> at the end of every frame: the frame's changes are taken whole at that moment and,
/// given a <see cref="DurableWriter"/>, written and synced off the game thread moments later, each state
/// after the one before; a frame that changed nothing costs one flag test. While the disk refuses, values
/// stay in memory and the write is tried again about once a second; <see cref="Close"/> waits for the
/// writes handed over and says once if progress is lost at quit.
/// </summary>
public sealed partial class SettingsStore
{
    /// <summary>How long a failed write waits before the next try: a full disk must not be hammered every frame.</summary>
    public const int RetryMilliseconds = 1000;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Func<long> clock;
    private readonly DurableWriter? writer;
    private long nextAttemptAt;

    // The state last handed to the writer, until the game thread has taken its outcome.
    private HandedOver? handedOver;

    /// <summary>
    /// Loads the file. Whatever is found there (damage, a folder, a pipe, a device, a file it may not read)
    /// never throws: it is said once in the log and the store starts from the last good copy or from defaults.
    /// </summary>
    /// <param name="filePath">The settings file, or null for a store that lives in memory only.</param>
    public SettingsStore(string? filePath) : this(filePath, null, () => Environment.TickCount64) { }

    /// <param name="writer">Where the writes go, off the caller's thread; null writes them within <see cref="Flush"/>.</param>
    public SettingsStore(string? filePath, DurableWriter? writer) : this(filePath, writer, () => Environment.TickCount64) { }

    /// <param name="clock">Milliseconds of a steady clock; tests pass their own to step through the retry pause.</param>
    internal SettingsStore(string? filePath, Func<long> clock) : this(filePath, null, clock) { }

    internal SettingsStore(string? filePath, DurableWriter? writer, Func<long> clock)
    {
        this.clock = clock;
        this.writer = writer;
        if (filePath == null) return;
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + BackupSuffix;
        Load();
    }

    /// <summary>The full path of the file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The last good copy kept beside the file, or null for an in-memory store.</summary>
    public string? BackupPath { get; }

    /// <summary>
    /// True while there are changes not yet handed to a write (also after a failed one). A write still
    /// running is not counted: <see cref="FlushAndWait"/> settles it.
    /// </summary>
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
    /// Writes the file, or hands the write over, if anything changed since the last successful write; while
    /// a handed-over write runs, later changes wait for the next call. After a failure the next try waits
    /// <see cref="RetryMilliseconds"/>. Never throws for file trouble.
    /// </summary>
    public void Flush()
    {
        if (handedOver != null)
        {
            if (!handedOver.IsDone) return;
            TakeOutcome();
        }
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
        bool stuck = !FlushAndWait();
        if ((!IsDirty && !stuck) || FilePath == null || lossReported) return;
        // At quit no frame waits, so the last write is done here; never beside one still running.
        if (!keepOffDisk && !stuck) WriteNow();
        if (!IsDirty) return;
        lossReported = true;
        string why = keepOffDisk
            ? "the settings file there could not be read, so it was left as it was"
            : stuck ? $"the disk did not answer for {DurableWriter.QuitWait.TotalSeconds:F0} s"
            : writeFailure ?? "the disk refused";
        Log.Error($"Progress could not be saved to '{FilePath}' ({why}); what changed in this run is lost.");
    }

    /// <summary>
    /// <see cref="Flush"/>, then waits until what it handed over has reached the disk or failed;
    /// <see cref="IsDirty"/> then tells which. For the quit, and for tools that must know.
    /// </summary>
    /// <returns>False when the disk did not answer within <see cref="DurableWriter.QuitWait"/>.</returns>
    public bool FlushAndWait()
    {
        // A write already running is settled first, so what changed since goes in a write of its own.
        if (handedOver != null && !WaitForHandedOver()) return false;
        Flush();
        return handedOver == null || WaitForHandedOver();
    }

    private bool WaitForHandedOver()
    {
        writer!.Drain(DurableWriter.QuitWait);
        if (!handedOver!.IsDone) return false;
        TakeOutcome();
        return true;
    }

    private bool lossReported;

    private void Write()
    {
        if (writer == null) { WriteNow(); return; }
        WriteAttempts++;
        handedOver = new HandedOver(FilePath!, BackupPath!, onDisk, Serialize(values));
        IsDirty = false;
        writer.Post(handedOver.Run);
    }

    private void WriteNow()
    {
        WriteAttempts++;
        byte[] content = Serialize(values);
        if (Settle(content, WriteFiles(FilePath!, BackupPath!, onDisk, content))) { IsDirty = false; return; }
        nextAttemptAt = clock() + RetryMilliseconds;
    }

    private void TakeOutcome()
    {
        var done = handedOver!;
        handedOver = null;
        if (Settle(done.Content, done.Outcome)) return;
        IsDirty = true;
        nextAttemptAt = clock() + RetryMilliseconds;
    }

    /// <summary>One state of the store on its way to the disk; the writer's thread touches nothing else.</summary>
    private sealed class HandedOver(string path, string backupPath, byte[]? lastGood, byte[] content)
    {
        private volatile bool done;

        public byte[] Content { get; } = content;
        public WriteOutcome Outcome { get; private set; }
        public bool IsDone => done;

        public void Run()
        {
            try { Outcome = WriteFiles(path, backupPath, lastGood, Content); }
            finally { done = true; }
        }
    }
}
