namespace Skyhook.Engine.Content;

/// <summary>
/// Ids and template paths come from content, i.e. from outside: they must stay relative paths
/// below the content root, so a file can never make the loader read anything else.
/// </summary>
internal static class ContentIds
{
    /// <summary>Null when <paramref name="id"/> is a safe relative id; otherwise why it is not.</summary>
    public static string? Problem(string id)
    {
        if (id.Length == 0) return "it is empty";
        if (id.Contains('\\')) return "it contains a backslash (use '/')";
        if (id.Contains(':')) return "it contains ':'";
        if (id.StartsWith('/') || Path.IsPathRooted(id)) return "it is a rooted path";
        foreach (var ch in id)
            if (char.IsControl(ch)) return "it contains a control character";
        foreach (var segment in id.Split('/'))
        {
            if (segment.Length == 0) return "it has an empty path segment";
            if (segment is "." or "..") return $"it contains a '{segment}' segment";
        }
        return null;
    }

    /// <summary>The full path of <paramref name="id"/> + <paramref name="suffix"/> under <paramref name="root"/>, or null if it would leave the root.</summary>
    public static string? Resolve(string root, string id, string suffix)
    {
        if (Problem(id) is not null) return null;
        var full = Path.GetFullPath(Path.Combine(root, id + suffix));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
