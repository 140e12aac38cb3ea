using System.Numerics;
using Skyhook.Engine.Content;

namespace Skyhook.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full lengths) around <see cref="center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    [ContentRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] public Vector3 center;
    [ContentRange(0, ContentLimits.MaxColliderExtent)] public Vector3 size = Vector3.One;

    internal override ColliderShape Shape => new(ColliderShapeKind.Box, center, size);
}
