namespace Skyhook.Engine.Content;

/// <summary>
/// The one place that decides where the content folder is: for the running program, for a
/// start folder, or for a content file given by path. Everything that opens content (scenes,
/// fonts, the build config) asks here, so a checkout and an installed app agree.
/// </summary>
public static class ContentRoot
{
    public const string FolderName = "content";

    /// <summary>
    /// The content folder for a program started in <paramref name="startDirectory"/>: walking up,
    /// the first <c>content/</c> next to <c>Skyhook.sln</c> (a checkout: tests, development
    /// runs), else the first <c>content/</c> at all (an app with its content copied beside it).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">No content folder on the way up.</exception>
    public static string Find(string startDirectory) =>
        TryFind(startDirectory) ?? throw new DirectoryNotFoundException($"No content folder in '{startDirectory}' or any folder above it.");

    /// <summary>As <see cref="Find"/>, or null when there is none.</summary>
    public static string? TryFind(string startDirectory)
    {
        string? plain = null;
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir is not null; dir = dir.Parent)
        {
            if (!HasContentFolder(dir)) continue;
            var content = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(dir.FullName, "Skyhook.sln"))) return content;
            plain ??= content;
        }
        return plain;
    }

    /// <summary>The content folder of the running program, or null when it has none.</summary>
    public static string? OfApp() => TryFind(AppContext.BaseDirectory);

    /// <summary>The content folder a content file lies in: its nearest ancestor named <c>content</c>, else the one found from its folder.</summary>
    public static string Of(string contentFile)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(contentFile))!;
        for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
            if (dir.Name == FolderName) return dir.FullName;
        return Find(folder);
    }

    /// <summary>A file under the running program's content folder, or null when the folder or the file is missing.</summary>
    public static string? AppFile(string relativePath)
    {
        if (OfApp() is not { } root) return null;
        var path = Path.Combine(root, relativePath);
        return File.Exists(path) ? path : null;
    }

    // Exact case: on a case-insensitive file system a source folder named "Content" must not pass for it.
    private static bool HasContentFolder(DirectoryInfo dir)
    {
        try { return dir.EnumerateDirectories(FolderName).Any(d => d.Name == FolderName); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException) { return false; }
    }
}
