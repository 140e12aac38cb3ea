using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Services;

/// <summary>Where the game keeps its files: the command line wins, then the environment, then the user's local data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SKYHOOK_DATA_DIR";
    public const string DefaultFolderName = "skyhook";

    /// <summary>Picks the folder, creates it and returns its full path.</summary>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="environment"/> (a seam for tests).</summary>
    public static string Resolve(string? commandLineDir, Func<string, string?> environment) =>
        Resolve(commandLineDir, environment(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? commandLineDir, string? environmentDir, string? localApplicationData)
    {
        string chosen;
        if (!string.IsNullOrWhiteSpace(commandLineDir)) chosen = commandLineDir;
        else if (!string.IsNullOrWhiteSpace(environmentDir)) chosen = environmentDir;
        else if (!string.IsNullOrWhiteSpace(localApplicationData)) chosen = Path.Combine(localApplicationData, DefaultFolderName);
        else throw new IOException(
            $"No data folder: the user's local application data folder is unknown. Pass --data-dir DIR or set {EnvironmentVariable}.");

        string full;
        try { full = Path.GetFullPath(chosen); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"The data folder '{chosen}' is not a usable path: {e.Message}", e);
        }

        if (SystemFolderProblem(full) is { } problem)
            throw new IOException($"The data folder '{full}' {problem}. Give the game a folder of its own with --data-dir DIR or {EnvironmentVariable}.");

        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"The data folder '{full}' cannot be created: {e.Message}", e);
        }
        return full;
    }

    // The kernel's own folders: files the game wrote there would land among devices (as root, even
    // replace them) or fail in ways no player could make sense of.
    private static readonly string[] SystemFolders = ["/dev", "/proc", "/sys"];

    // proc, sysfs, devtmpfs, devpts, debugfs, tracefs, securityfs, cgroup, cgroup2, configfs, bpf, pstore.
    private static readonly long[] SystemFileSystems =
        [0x9FA0, 0x62656572, 0x1373, 0x1CD1, 0x64626720, 0x74726163, 0x73636673, 0x27E0EB, 0x63677270, 0x62656570, unchecked((long)0xCAFE4A11), 0x6165676C];

    /// <summary>Null for a plain folder (or none yet); else why the game may not keep its files there.</summary>
    internal static string? SystemFolderProblem(string full)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return null;
        FileKind kind;
        try { kind = UnixFiles.KindOf(full); }
        catch (IOException) { return null; }
        if (kind is not (FileKind.Missing or FileKind.Folder)) return $"is {kind.Describe()}, not a folder";
        // The nearest folder that exists says where a new one would be made.
        string existing = full;
        while (kind == FileKind.Missing && Path.GetDirectoryName(existing) is { } parent)
        {
            existing = parent;
            try { kind = UnixFiles.KindOf(existing); }
            catch (IOException) { return null; }
        }
        foreach (var candidate in new[] { full, UnixFiles.Resolved(existing) })
            if (candidate is not null && SystemFolders.FirstOrDefault(s => candidate == s || candidate.StartsWith(s + "/", StringComparison.Ordinal)) is { } system)
                return $"lies in {system}, a folder of the system's devices and processes, not one for files";
        if (UnixFiles.FileSystemType(existing) is { } type && SystemFileSystems.Contains(type))
            return "lies on a file system of the kernel's (devices, processes or settings), not one for files";
        return null;
    }
}
