using System.Security.Cryptography;
using System.Text;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Game.Play;

/// <summary>
/// A hash of everything in the content folder a play depends on: scenes, levels, templates and
/// assets, by path and bytes. Recorded plays are left out (they depend on the content, not the
/// other way round), and line endings are read as "\n" so a checkout on another system agrees.
/// </summary>
public static class ContentFingerprint
{
    public const string ReplayFolder = "replays";

    /// <summary>Far beyond any content file; past it (or for anything but a regular file) the fingerprint cannot be taken.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <exception cref="IOException">A file of the content cannot be read, or is a pipe, a device or far too large.</exception>
    public static string Of(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith(ReplayFolder + "/", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            byte[] bytes;
            try { bytes = BoundedFile.ReadAllBytes(Path.Combine(root, file), MaxFileBytes); }
            catch (FileRefusedException e) { throw new IOException($"the content file '{Path.Combine(root, file)}' cannot be read: {e.Message}", e); }
            hash.AppendData(file.EndsWith(".json", StringComparison.Ordinal) ? WithoutCarriageReturns(bytes) : bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static byte[] WithoutCarriageReturns(byte[] bytes) =>
        Array.IndexOf(bytes, (byte)'\r') < 0 ? bytes : bytes.Where(b => b != (byte)'\r').ToArray();
}
