namespace Skyhook.Engine.Content;

/// <summary>Where in a content file a value is being read; grows as the reader descends into fields, lists and records.</summary>
internal sealed record ContentLocation(string File, string? ObjectPath = null, string? Component = null, string? Field = null)
{
    public ContentLocation Key(string key) => this with { Field = Field is null ? key : $"{Field}.{key}" };

    public ContentLocation Index(int index) => this with { Field = $"{Field}[{index}]" };

    public ContentException Error(string detail, Exception? inner = null) => new(File, ObjectPath, Component, Field, detail, inner);
}
