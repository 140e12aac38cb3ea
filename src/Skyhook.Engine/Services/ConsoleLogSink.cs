namespace Skyhook.Engine.Services;

/// <summary>
/// Writes to standard error. Colour mark-up becomes 24-bit ANSI colour on a terminal and is stripped
/// when the output goes to a file or pipe, so redirected logs stay plain text.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;
    private readonly object gate = new();

    public ConsoleLogSink() : this(Console.Error, DetectColour()) { }

    public ConsoleLogSink(TextWriter writer, bool useColour)
    {
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
        UseColour = useColour;
    }

    public bool UseColour { get; }

    public void Write(LogLevel level, string message)
    {
        string body = UseColour ? LogMarkup.ToAnsi(message) : LogMarkup.Strip(message);
        string line = Prefix(level) + body;
        lock (gate) writer.WriteLine(line);
    }

    private string Prefix(LogLevel level) => (level, UseColour) switch
    {
        (LogLevel.Warning, true) => "\u001b[33mwarning:\u001b[0m ",
        (LogLevel.Warning, false) => "warning: ",
        (LogLevel.Error, true) => "\u001b[31merror:\u001b[0m ",
        (LogLevel.Error, false) => "error: ",
        _ => string.Empty,
    };

    private static bool DetectColour()
    {
        // NO_COLOR and TERM=dumb are the usual ways a user asks a terminal program for plain output.
        if (Console.IsErrorRedirected) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))) return false;
        return !string.Equals(Environment.GetEnvironmentVariable("TERM"), "dumb", StringComparison.Ordinal);
    }
}
