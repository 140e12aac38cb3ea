using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tests.Content;

/// <summary>
/// Settings backed by every kind of member content can set: a plain field, a property with a
/// setter that acts at once, one under an explicit key, and a PascalCase property.
/// </summary>
public sealed class Ballast : Component
{
    public float trim;

    [NonSerialized] public int weightWrites;
    private float load = 1f;

    /// <summary>Counts its writes, so a test sees the setter (not a backing field) was used.</summary>
    [Serialized]
    public float Weight
    {
        get => load;
        set { load = value; weightWrites++; }
    }

    [Serialized] public bool Sealed { get; set; }

    [ContentKey("maxLoad")] public int heaviest = 10;
}

/// <summary>A type whose field and property would share one key: a fault of the type, not of a file.</summary>
public sealed class Clash : Component
{
    public float color;
    [Serialized] public float Color { get; set; }
}

/// <summary>Members a file must fill.</summary>
public sealed class Tether : Component
{
    [ContentRequired] public SceneObject? end;
    [ContentRequired] public List<int> links = new() { 1 };
}
