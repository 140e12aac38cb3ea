using Skyhook.Engine.Content;

namespace Skyhook.Engine.Tests.Content;

/// <summary>A throw-away content root named "content" (so messages read as they do for the real one) and a library on it.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TempFolder outer = new();

    public ContentFolder()
    {
        Root = Path.Combine(Outer, "content");
        Directory.CreateDirectory(Root);
        Library = new ContentLibrary(Root).RegisterAssembly(typeof(ContentFolder).Assembly);
    }

    /// <summary>The folder holding the content root; files here are outside the content.</summary>
    public string Outer => outer.Path;

    public string Root { get; }

    public ContentLibrary Library { get; }

    public ContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => outer.Dispose();
}
