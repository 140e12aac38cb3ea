using System.Reflection;
using System.Text.Json;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Content;

/// <summary>
/// Loads content files from one content root: scenes, templates and assets. Types named in
/// content are looked up only among components, assets and transforms of registered assemblies
/// (the engine's by default). A file that does not fit is refused as a whole with a
/// <see cref="ContentException"/>. Used from the game's single thread; not thread-safe.
/// </summary>
public sealed partial class ContentLibrary
{
    private LoadSession? activeSession;

    public ContentLibrary(string rootDirectory)
    {
        var full = Path.GetFullPath(rootDirectory);
        if (full.Length > Path.GetPathRoot(full)!.Length) full = full.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"The content folder '{full}' does not exist.");
        RootDirectory = full;
        displayBase = Path.GetDirectoryName(full) ?? full;
        Types = new ContentTypes(typeof(ContentLibrary).Assembly);
    }

    /// <summary>The content root, as a full path without a trailing separator.</summary>
    public string RootDirectory { get; }

    /// <summary>Assemblies whose components, assets and transforms content may name.</summary>
    public IReadOnlyList<Assembly> Assemblies => Types.Assemblies;

    internal ContentTypes Types { get; }

    /// <summary>Lets content name the components, assets and transforms of <paramref name="assembly"/> (the game's, a test's).</summary>
    public ContentLibrary RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Types.Register(assembly);
        return this;
    }

    /// <summary>The content folder for a program started in <paramref name="startDirectory"/>; see <see cref="ContentRoot.Find"/>.</summary>
    public static string FindContentRoot(string startDirectory) => ContentRoot.Find(startDirectory);

    /// <summary>Runs a top-level load; everything it loaded is cached only if it succeeds. Nested loads join the running one.</summary>
    private T InSession<T>(Func<LoadSession, T> load)
    {
        if (activeSession is not null) return load(activeSession);
        var session = new LoadSession();
        activeSession = session;
        try
        {
            var result = load(session);
            foreach (var (path, root) in session.Templates) templates[path] = root;
            foreach (var (id, asset) in session.Assets) assets[id] = asset;
            return result;
        }
        finally
        {
            activeSession = null;
        }
    }

    /// <summary>Builds the objects of a scene or template file, detached; <paramref name="structureBuilt"/> sees the roots before field values are read.</summary>
    internal List<SceneObject> BuildObjects(string fullPath, bool template, LoadSession session, Action<List<SceneObject>>? structureBuilt = null)
    {
        var file = Display(fullPath);
        using var document = ContentJson.Parse(fullPath, file);
        var at = new ContentLocation(file);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw at.Error($"expected an object {{ \"name\", \"objects\" }}, found {ContentJson.Describe(root)}");
        JsonElement? objects = null;
        foreach (var p in ContentJson.Properties(root, at))
        {
            if (p.Name == "objects") objects = p.Value;
            else if (p.Name == "name")
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw at.Key("name").Error($"expected a string, found {ContentJson.Describe(p.Value)}");
            }
            else throw at.Key(p.Name).Error($"unknown key '{p.Name}' (a {(template ? "template" : "scene")} file takes: name, objects)");
        }
        if (objects is null) throw at.Key("objects").Error("the file has no \"objects\"");
        if (template && objects.Value.ValueKind == JsonValueKind.Array && objects.Value.GetArrayLength() != 1)
            throw at.Key("objects").Error($"a template file holds exactly one root object; this one has {objects.Value.GetArrayLength()}");

        var builder = new ObjectTreeBuilder(this, session, file);
        var roots = builder.BuildStructure(objects.Value, at.Key("objects"));
        structureBuilt?.Invoke(roots);
        builder.PopulateFields();
        builder.CheckWorld(roots);
        return roots;
    }

    // ---- paths --------------------------------------------------------------------------------

    private readonly string displayBase;

    /// <summary>A path as messages show it: relative to the folder holding the content root, so "content/scenes/game.scene.json".</summary>
    internal string Display(string fullPath)
    {
        var relative = Path.GetRelativePath(displayBase, fullPath);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return fullPath;
        return relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    private string RootDisplay => Display(RootDirectory);

    /// <summary>An error at the referring field when there is one, else about <paramref name="file"/> itself (a call from code).</summary>
    private static ContentException Fail(ContentLocation? at, string file, string detail, Exception? inner = null) =>
        at?.Error(detail, inner) ?? new ContentException(file, null, null, null, detail, inner);
}
