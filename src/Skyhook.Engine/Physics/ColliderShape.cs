using System.Numerics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Physics;

internal enum ColliderShapeKind { Box, Sphere, Capsule, Mesh }

/// <summary>
/// What a collider's shape is made from, as its fields stand: the physics world builds from it
/// and keeps the one it built, so that a changed field is noticed by comparing two of these.
/// </summary>
/// <param name="Size">A box's full lengths; a sphere's radius in x; a capsule's radius and height in x and y.</param>
/// <param name="Direction">A capsule's axis (0 = x, 1 = y, 2 = z).</param>
internal readonly record struct ColliderShape(ColliderShapeKind Kind, Vector3 Center, Vector3 Size, int Direction = 0, Mesh? Mesh = null, int MeshVersion = -1)
{
    // Compared with the operators, as the fields themselves would be: a NaN never matches, so a
    // collider given one is rebuilt (and refused) again rather than left as it was.
    public bool Matches(in ColliderShape other) =>
        Kind == other.Kind && Center == other.Center && Size == other.Size && Direction == other.Direction
        && ReferenceEquals(Mesh, other.Mesh) && MeshVersion == other.MeshVersion;
}
