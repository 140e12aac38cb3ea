using System.Globalization;
using System.Text;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Services;

/// <summary>
/// Appends plain lines (timestamp, level, message without mark-up) to a file, each written whole at once
/// so a crash loses nothing already logged. The file moves aside at <see cref="MaxBytes"/>, keeping
/// <see cref="KeepOld"/> older ones. A file that cannot be written is reported once on the console; lines
/// are dropped while it fails, it is tried again about once a second, and the first line written after
/// says how many were lost: losing the log file must never stop the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultKeepOld = 3;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TextWriter problemReport;
    private readonly AppendFile file;
    private readonly StringBuilder line = new();
    private bool reported;
    private int lost;
    private bool disposed;

    public FileLogSink(string path) : this(path, Console.Error) { }

    /// <param name="problemReport">Where the one report of a failure goes (the console unless a test says otherwise).</param>
    public FileLogSink(string path, TextWriter problemReport, long maxBytes = DefaultMaxBytes, int keepOld = DefaultKeepOld)
        : this(path, problemReport, maxBytes, keepOld, () => Environment.TickCount64) { }

    internal FileLogSink(string path, TextWriter problemReport, long maxBytes, int keepOld, Func<long> clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.problemReport = problemReport ?? throw new ArgumentNullException(nameof(problemReport));
        string full = path;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
        Path = full;
        file = new AppendFile(full, maxBytes, keepOld, TailRepair.EndLine, holdOpen: true, syncEachRecord: false, clock);
    }

    public string Path { get; }
    public long MaxBytes => file.MaxBytes;
    public int KeepOld => file.KeepOld;

    /// <summary>True while the file cannot be written; lines are then dropped (and counted).</summary>
    public bool Failed => file.Failure != null;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (disposed) return;
            if (lost > 0)
            {
                if (!TryWrite(LogLevel.Warning, $"{lost} log lines could not be written to this file ({file.Failure ?? "the disk refused"})."))
                {
                    lost++;
                    return;
                }
                lost = 0;
            }
            if (TryWrite(level, LogMarkup.Strip(message ?? string.Empty))) return;
            lost++;
            if (reported) return;
            reported = true;
            try { problemReport.WriteLine($"warning: log file '{Path}' cannot be written ({file.Failure}); its lines are dropped until it can be written again."); }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            file.Dispose();
        }
    }

    private bool TryWrite(LogLevel level, string message)
    {
        line.Clear();
        line.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(' ').Append(LevelName(level)).Append(' ').Append(message).Append('\n');
        bool written = file.TryAppend(Utf8NoBom.GetBytes(line.ToString()));
        if (written && reported && lost == 0) reported = false;
        return written;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "[Debug]",
        LogLevel.Info => "[Info]",
        LogLevel.Warning => "[Warning]",
        LogLevel.Error => "[Error]",
        _ => "[?]",
    };
}
