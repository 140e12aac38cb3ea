using System.Numerics;
using Skyhook.Engine.Content;

namespace Skyhook.Engine.Physics;

/// <summary>A sphere around <see cref="center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [ContentRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] public Vector3 center;
    [ContentRange(ContentLimits.MinRadius, ContentLimits.MaxColliderExtent)] public float radius = 0.5f;

    internal override ColliderShape Shape => new(ColliderShapeKind.Sphere, center, new Vector3(radius, 0f, 0f));
}
