using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>Holds the mesh of an object for its <see cref="MeshRenderer"/> (and for colliders that take the shape from it).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}
