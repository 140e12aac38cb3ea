namespace Skyhook.Desktop;

/// <summary>Either the parsed options or the one line that says what was wrong.</summary>
public sealed class CommandLineResult
{
    private CommandLineResult(CommandLineOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    public CommandLineOptions? Options { get; }
    public string? Error { get; }
    public bool Ok => Error is null;

    public static CommandLineResult Success(CommandLineOptions options) => new(options, null);
    public static CommandLineResult Failure(string error) => new(null, error);
}
