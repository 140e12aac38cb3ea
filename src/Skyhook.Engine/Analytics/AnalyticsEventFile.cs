using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Analytics;

/// <summary>
/// Where the analytics layers write what they receive: one JSON object a line in the data folder,
/// so a developer can read the events without any service behind them. Each record is made on the
/// game thread and handed to the runtime's <see cref="DurableWriter"/>, which writes it whole, in order,
/// and syncs it, so the frame that sends an event never waits for the disk; a record cut by a crash or
/// a full disk is removed before the next, so every line parses. The file moves aside at
/// <see cref="MaxBytes"/>, keeping <see cref="KeepOld"/> older ones. A failing disk is reported once a
/// streak, and the game goes on.
/// </summary>
public static class AnalyticsEventFile
{
    public const string FileName = "analytics-events.jsonl";
    public const long MaxBytes = 1 << 20;
    public const int KeepOld = 3;

    // Opened for each record: events are few, and a file deleted by hand is simply started anew.
    // Each runtime keeps its own, so two games side by side never write into each other's folder.
    // The record's buffer and writer are kept with it and reset for each record; the file and its
    // failure streak belong to the writer's thread.
    private sealed class EventFileSlot
    {
        public AppendFile? File;
        public bool Failing;
        public string? Directory;
        public string? Path;
        public readonly MemoryStream Buffer = new();
        public Utf8JsonWriter? Writer;
    }

    public static string? PathFor(Runtime runtime) =>
        runtime.Options.DataDirectory is { } dir ? System.IO.Path.Combine(dir, FileName) : null;

    internal static void Append(string sdk, string name) =>
        Append(sdk, name, (object?)null, static (_, _) => { });

    internal static void Append(string sdk, string name, Action<Utf8JsonWriter> extra) =>
        Append(sdk, name, extra, static (writer, write) => write(writer));

    /// <summary>Appends one record; <paramref name="extra"/> writes its own fields from <paramref name="state"/>.</summary>
    internal static void Append<TState>(string sdk, string name, TState state, Action<Utf8JsonWriter, TState> extra)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime?.Options.DataDirectory is not { } dir) return;
        var slot = runtime.Services.GetOrAdd(static _ => new EventFileSlot());
        if (slot.Directory != dir || slot.Path is null)
        {
            slot.Path = System.IO.Path.Combine(dir, FileName);
            slot.Directory = dir;
        }
        var path = slot.Path;
        try
        {
            var buffer = slot.Buffer;
            buffer.SetLength(0);
            var writer = slot.Writer ??= new Utf8JsonWriter(buffer);
            writer.Reset(buffer);
            writer.WriteStartObject();
            writer.WriteString("sdk", sdk);
            writer.WriteString("event", name);
            writer.WriteNumber("frame", runtime.Clock.FrameCount);
            extra(writer, state);
            writer.WriteEndObject();
            writer.Flush();
            buffer.WriteByte((byte)'\n');
            var record = buffer.ToArray();
            runtime.DiskWriter.Post(() => Write(slot, path, record));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics events could not be written to {path}: {ex.Message}");
        }
    }

    // On the writer's thread.
    private static void Write(EventFileSlot slot, string path, byte[] record)
    {
        try
        {
            if (slot.File?.Path != path) slot.File = new AppendFile(path, MaxBytes, KeepOld, TailRepair.Cut, holdOpen: false, syncEachRecord: true);
            var file = slot.File;
            bool wasFailing = slot.Failing;
            slot.Failing = !file.TryAppend(record);
            if (slot.Failing && !wasFailing) Log.Error($"Analytics events could not be written to {path}: {file.Failure}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics events could not be written to {path}: {ex.Message}");
        }
    }

    internal static void WriteValue(Utf8JsonWriter writer, string name, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNull(name); break;
            case int i: writer.WriteNumber(name, i); break;
            case long l: writer.WriteNumber(name, l); break;
            case float f: writer.WriteNumber(name, f); break;
            case double d: writer.WriteNumber(name, d); break;
            case bool b: writer.WriteBoolean(name, b); break;
            default: writer.WriteString(name, value.ToString()); break;
        }
    }
}
