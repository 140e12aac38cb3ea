/*
 * Builds one Jitter sphere from a centre and radius, and keeps the last remembered pair to detect
 * later edits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine;

/// <summary>A sphere around <see cref="center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [ContentRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] public Vector3 center;
    [ContentRange(ContentLimits.MinRadius, ContentLimits.MaxColliderExtent)] public float radius = 0.5f;

    [NonSerialized] private Vector3 builtCenter;
    [NonSerialized] private float builtRadius;

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // The centre scales per axis, the radius by one factor: 0.5 at scale (1, 2, 3) gives 1.5.
        into.Add(Offset(new SphereShape(Positive(radius * MaxAbs(scale))), center * scale, Quaternion.Identity));
        return true;
    }

    /// <summary>
    /// Compares exactly and leaves scale out: a change of scale alone returns false.
    /// </summary>
    internal override bool ShapeChanged() => center != builtCenter || radius != builtRadius;

    internal override void RememberShape() { builtCenter = center; builtRadius = radius; }
}
