/*
 * Builds the text of an interpolated debug message only when debug lines are enabled: the
 * constructor decides once, the compiler's append calls follow only if it allows them, and
 * ToStringAndClear ends the sequence.
 */
using System.Runtime.CompilerServices;

namespace Skyhook.Engine.Services;

/// <summary>
/// Lets <c>Log.Debug($"...")</c> skip formatting (and its allocations) entirely when debug lines would be dropped.
/// </summary>
[InterpolatedStringHandler]
public ref struct DebugLogInterpolatedStringHandler
{
    /// <summary>
    /// Not readonly: appends change this struct, and on a readonly field they would change a copy.
    /// </summary>
    private DefaultInterpolatedStringHandler inner;

    /// <summary>
    /// The compiler supplies the counts: $"x={x}" passes 2 and 1.
    /// </summary>
    public DebugLogInterpolatedStringHandler(int literalLength, int formattedCount, out bool shouldAppend)
    {
        IsEnabled = Log.IsEnabled(LogLevel.Debug);
        // False also skips evaluating the expressions in the holes, so their side effects don't
        // happen.
        shouldAppend = IsEnabled;
        inner = IsEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    internal bool IsEnabled { get; }

    public void AppendLiteral(string value) => inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => inner.AppendFormatted(value);
    public void AppendFormatted(string? value) => inner.AppendFormatted(value);

    /// <summary>
    /// Hands the pooled buffer back, so call it once, after the last append.
    /// </summary>
    internal string ToStringAndClear() => inner.ToStringAndClear();
}
