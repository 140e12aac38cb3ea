namespace Skyhook.Desktop;

/// <summary>
/// Finds the scene file. A relative name is looked up from the working folder first (running from
/// the repository) and then next to the app (content is copied beside the build output).
/// </summary>
public static class SceneLocator
{
    public static string? Find(string path)
    {
        if (Path.IsPathRooted(path))
            return File.Exists(path) ? path : null;

        foreach (var root in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var candidate = Path.GetFullPath(Path.Combine(root, path));
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
