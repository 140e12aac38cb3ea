using System.Text;

namespace Skyhook.Engine.Services.Files;

/// <summary>
/// Reads a file that may come from outside the game: only a regular file, opened without waiting for
/// a writer, and only up to a limit counted as the bytes arrive. A device, a pipe or a file that grows
/// while it is read reports a length that means nothing, so the length is never trusted.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file, if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileRefusedException">It is not a regular file, or it holds more than the limit.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        // A folder cannot be opened for reading at all; say what it is rather than the open's error.
        var kind = UnixFiles.KindOf(path);
        if (kind is FileKind.Folder or FileKind.LinkLoop) throw FileRefusedException.NotAFile(kind);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);

        using var stream = UnixFiles.OpenForReadNoWait(path);
        // The kind of what was opened, not of what the path named a moment before.
        var opened = UnixFiles.KindOf(stream.SafeFileHandle);
        if (opened != FileKind.Regular) throw FileRefusedException.NotAFile(opened);

        long limit = maxBytes + 1;
        var buffer = new byte[(int)Math.Min(limit, Math.Max(4096, Math.Min(stream.Length + 1, limit)))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length >= limit) throw FileRefusedException.TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(limit, (long)buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark is dropped); limits as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        return Encoding.UTF8.GetString(text);
    }
}

/// <summary>A file the game will not read: not a regular file, or larger than it may be. The message has no path; the reader names the file.</summary>
public sealed class FileRefusedException : IOException
{
    private FileRefusedException(string message, bool tooLarge) : base(message)
    {
        IsTooLarge = tooLarge;
    }

    public bool IsTooLarge { get; }

    internal static FileRefusedException NotAFile(FileKind kind) => new($"it is {kind.Describe()}, not a regular file", tooLarge: false);

    internal static FileRefusedException TooLarge(long maxBytes) =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it holds more than {maxBytes:N0} bytes, more than this file may have"), tooLarge: true);
}
