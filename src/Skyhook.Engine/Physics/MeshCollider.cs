using System.Numerics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A static triangle mesh built from <see cref="sharedMesh"/> (scaled by the object's scale).
/// Triangles collide on their front side only, the side from which they wind clockwise, as
/// renderers draw them. Assigning another mesh, or changing the assigned one, rebuilds the shape
/// at the next physics step. It is always static (it ignores rigid bodies above it) and follows
/// its transform when moved.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    internal override bool AlwaysStatic => true;

    internal override ColliderShape Shape => new(ColliderShapeKind.Mesh, Vector3.Zero, Vector3.Zero, 0, sharedMesh, sharedMesh?.Version ?? -1);
}
