/*
 * Turns the box fields into one scaled convex shape; RememberShape copies those fields so that
 * ShapeChanged can tell when the shape no longer matches them, and scale is not part of that
 * comparison.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine;

/// <summary>A box of <see cref="size"/> (full lengths) around <see cref="center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    [ContentRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] public Vector3 center;
    [ContentRange(0, ContentLimits.MaxColliderExtent)] public Vector3 size = Vector3.One;

    [NonSerialized] private Vector3 builtCenter, builtSize;

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // A mirrored axis (negative scale) still gives a positive length, and Positive lifts a
        // zero length to 1e-4.
        var s = Vector3.Abs(size * scale);
        into.Add(Offset(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), center * scale, Quaternion.Identity));
        return true;
    }

    internal override bool ShapeChanged() => center != builtCenter || size != builtSize;

    internal override void RememberShape() { builtCenter = center; builtSize = size; }
}
