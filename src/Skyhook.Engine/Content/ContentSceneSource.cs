using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Content;

/// <summary>A scene file as a scene source; see <see cref="ContentLibrary.SceneSource"/>.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly ContentLibrary library;
    private string? name;

    internal ContentSceneSource(ContentLibrary library, string fullPath)
    {
        this.library = library;
        FilePath = fullPath;
    }

    public string FilePath { get; }

    /// <summary>The file's "name", or the file name when the file has none or cannot be read (building it will say why).</summary>
    public string Name => name ??= ReadName() ?? ContentLibrary.SceneNameFromFile(FilePath);

    public void Build(Scene scene) => library.BuildScene(FilePath, scene);

    private string? ReadName()
    {
        try
        {
            using var document = JsonDocument.Parse(BoundedFile.ReadAllText(FilePath, ContentLimits.MaxFileBytes), ContentJson.Options);
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0
                ? n.GetString()
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    public override string ToString() => $"scene {Name} ({library.Display(FilePath)})";
}
