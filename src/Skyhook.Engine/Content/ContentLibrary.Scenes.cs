using Skyhook.Engine.Core;

namespace Skyhook.Engine.Content;

public sealed partial class ContentLibrary
{
    private const string SceneSuffix = ".scene.json";

    /// <summary>
    /// A scene source for a scene file (relative to the content root, or absolute; ".scene.json"
    /// may be left off). Each build reads the file afresh.
    /// </summary>
    public ISceneSource SceneSource(string sceneFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneFile);
        var full = Path.GetFullPath(Path.IsPathRooted(sceneFile) ? sceneFile : Path.Combine(RootDirectory, sceneFile));
        if (!File.Exists(full) && !full.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(full + SceneSuffix)) full += SceneSuffix;
        return new ContentSceneSource(this, full);
    }

    /// <summary>Builds every object detached, and adds the roots to <paramref name="scene"/> only once all of it succeeded.</summary>
    internal void BuildScene(string fullPath, Scene scene)
    {
        InSession(session =>
        {
            if (!File.Exists(fullPath)) throw new ContentException(Display(fullPath), null, null, null, "file not found");
            var roots = BuildObjects(fullPath, template: false, session);
            foreach (var root in roots) scene.AddRoot(root);
            return roots;
        });
    }

    internal static string SceneNameFromFile(string fullPath)
    {
        var name = Path.GetFileName(fullPath);
        if (name.EndsWith(SceneSuffix, StringComparison.OrdinalIgnoreCase)) return name[..^SceneSuffix.Length];
        return Path.GetFileNameWithoutExtension(name);
    }
}
