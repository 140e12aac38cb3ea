using System.Text.Json;

namespace Skyhook.Engine.Analytics;

/// <summary>
/// Where the analytics layers write what they receive: one JSON object a line in the data folder,
/// so a developer can read the level events without any service behind them. Each record is written
/// whole and reaches the disk; a record cut by a crash or a full disk is removed before the next, so
/// every line parses. The file moves aside at <see cref="MaxBytes"/>, keeping <see cref="KeepOld"/> older
/// ones. A failing disk is reported once a streak, and the game goes on.
/// </summary>
public static class AnalyticsEventFile
{
    public const string FileName = "analytics-events.jsonl";
    public const long MaxBytes = 1 << 20;
    public const int KeepOld = 3;

    // Opened for each record: events are few, and a file deleted by hand is simply started anew.
    // Each runtime keeps its own, so two games side by side never write into each other's folder.
    private sealed class EventFileSlot
    {
        public AppendFile? File;
    }

    public static string? PathFor(Runtime runtime) =>
        runtime.Options.DataDirectory is { } dir ? System.IO.Path.Combine(dir, FileName) : null;

    internal static void Append(string sdk, string name, Action<Utf8JsonWriter>? extra = null)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null || PathFor(runtime) is not { } path) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("sdk", sdk);
                writer.WriteString("event", name);
                writer.WriteNumber("frame", runtime.Clock.FrameCount);
                extra?.Invoke(writer);
                writer.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            var slot = runtime.Services.GetOrAdd(static _ => new EventFileSlot());
            if (slot.File?.Path != path) slot.File = new AppendFile(path, MaxBytes, KeepOld, TailRepair.Cut, holdOpen: false, syncEachRecord: true);
            var file = slot.File;
            bool wasFailing = file.Failure != null;
            if (file.TryAppend(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) || wasFailing) return;
            Log.Error($"Analytics events could not be written to {path}: {file.Failure}");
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
