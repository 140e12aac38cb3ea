using System.Numerics;
using Skyhook.Engine.Content;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> is the whole length, caps included,
/// along the local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [ContentRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] public Vector3 center;
    [ContentRange(ContentLimits.MinRadius, ContentLimits.MaxColliderExtent)] public float radius = 0.5f;
    [ContentRange(0, ContentLimits.MaxColliderExtent)] public float height = 2f;
    [ContentRange(0, 2)] public int direction = 1;

    internal override ColliderShape Shape => new(ColliderShapeKind.Capsule, center, new Vector3(radius, height, 0f), direction);
}
