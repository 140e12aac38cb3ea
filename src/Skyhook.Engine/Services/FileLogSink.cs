using System.Globalization;
using System.Text;

namespace Skyhook.Engine;

/// <summary>
/// Appends plain lines (timestamp, level, message without mark-up) to a file, flushed per line so a crash
/// loses nothing already logged. A file that cannot be opened or written is reported once on the console
/// and the sink goes quiet: losing the log file must never stop the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TextWriter problemReport;
    private StreamWriter? writer;

    public FileLogSink(string path) : this(path, Console.Error) { }

    /// <param name="problemReport">Where the one report of a failure goes (the console unless a test says otherwise).</param>
    public FileLogSink(string path, TextWriter problemReport)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.problemReport = problemReport ?? throw new ArgumentNullException(nameof(problemReport));
        Path = path;
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            Path = full;
            string? folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Shared so a second instance of the game (or a tail -f) can still open the same file.
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, Utf8NoBom);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Fail("cannot be opened", e);
        }
    }

    public string Path { get; }

    /// <summary>True once the file could not be opened or written; the sink then ignores every line.</summary>
    public bool Failed { get; private set; }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                writer.Write(' ');
                writer.Write(LevelName(level));
                writer.Write(' ');
                writer.WriteLine(LogMarkup.Strip(message));
                writer.Flush();
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                Fail("cannot be written", e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (Exception e) when (IsFileProblem(e)) { }
            writer = null;
        }
    }

    private void Fail(string what, Exception e)
    {
        try { writer?.Dispose(); }
        catch (Exception) { }
        writer = null;
        if (Failed) return;
        Failed = true;
        try { problemReport.WriteLine($"warning: log file '{Path}' {what} ({e.Message}); file logging is off for this run."); }
        catch (Exception) { }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "[Debug]",
        LogLevel.Info => "[Info]",
        LogLevel.Warning => "[Warning]",
        LogLevel.Error => "[Error]",
        _ => "[?]",
    };

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException or ObjectDisposedException;
}
