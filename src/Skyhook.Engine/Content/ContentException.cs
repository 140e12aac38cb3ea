using Skyhook.Engine.UI;

namespace Skyhook.Engine.Content;

/// <summary>
/// A content file that does not fit: names the file, the object path, the component and the field
/// (whichever apply), so a designer can go straight to the spot. The whole file is refused.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? component, string? field, string detail, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, detail), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file as shown to people: relative to the folder that holds the content root ("content/scenes/game.scene.json").</summary>
    public string File { get; }

    /// <summary>Slash-separated names from the root object ("Canvas/Menu/Start"); null for assets and file-level problems.</summary>
    public string? ObjectPath { get; }

    /// <summary>The component type as written in the file; null outside components.</summary>
    public string? Component { get; }

    /// <summary>The key, with indices and record members ("onClick[0].target"); null for file-level problems.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Detail { get; }

    private static string Compose(string file, string? objectPath, string? component, string? field, string detail)
    {
        var where = new List<string>(3);
        if (objectPath is not null) where.Add($"object '{objectPath}'");
        if (component is not null) where.Add($"component {component}");
        if (field is not null) where.Add($"field '{field}'");
        return where.Count == 0 ? $"{file}: {detail}" : $"{file}: {string.Join(", ", where)}: {detail}";
    }
}
