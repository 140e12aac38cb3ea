namespace Skyhook.Engine.Content;

public sealed partial class ContentLibrary
{
    private readonly SortedDictionary<string, string> mounts = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the files of <paramref name="folder"/> answer for the ids that begin with
    /// <paramref name="prefix"/> and a slash: levels written outside the content folder (made by
    /// the level generator, kept in the data folder) load by id like any other, and their
    /// templates still name the shipped pieces under the content root. Ids below the prefix are
    /// checked the same way: none can lead out of <paramref name="folder"/>.
    /// </summary>
    public ContentLibrary Mount(string prefix, string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(prefix);
        var problem = ContentIds.Problem(prefix) ?? (prefix.Contains('/') ? "it contains '/'" : null);
        if (problem is not null) throw new ArgumentException($"'{prefix}' cannot name a mounted folder: {problem}", nameof(prefix));
        var full = Path.GetFullPath(folder);
        if (full.Length > Path.GetPathRoot(full)!.Length) full = full.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"The folder '{full}' to mount as '{prefix}' does not exist.");
        mounts[prefix] = full;
        return this;
    }

    /// <summary>The full path of an id with its suffix: under the folder mounted for its first segment, else under the content root; null when it would leave either.</summary>
    private string? ResolveId(string id, string suffix)
    {
        var slash = id.IndexOf('/');
        if (slash > 0 && mounts.TryGetValue(id[..slash], out var folder))
            return slash + 1 < id.Length ? ContentIds.Resolve(folder, id[(slash + 1)..], suffix) : null;
        return ContentIds.Resolve(RootDirectory, id, suffix);
    }
}
