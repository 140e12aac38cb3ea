/*
 * Builds one capsule shape from the fields and the object's scale, turned from the y axis onto the
 * chosen one. ShapeChanged compares the fields with the copies RememberShape took, so a field used
 * in CreateShapes must appear in both.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine;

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

    [NonSerialized] private Vector3 builtCenter;
    [NonSerialized] private float builtRadius, builtHeight;
    [NonSerialized] private int builtDirection;

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        // A capsule stays round under uneven scale, so the larger of the two cross scales widens
        // it; a direction other than 0 or 2 means y.
        float along, across;
        Quaternion turn;
        switch (direction)
        {
            case 0: along = a.X; across = MathF.Max(a.Y, a.Z); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case 2: along = a.Z; across = MathF.Max(a.X, a.Y); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); turn = Quaternion.Identity; break;
        }
        var r = Positive(radius * across);
        // Height includes both caps, so they are subtracted: height 2, radius 0.5 and scale (1, 3,
        // 2) along y give r = 1 and a cylinder of 6 - 2 = 4. A height below the diameter leaves 0,
        // a sphere.
        var cylinder = MathF.Max(0f, height * along - 2f * r);
        into.Add(Offset(new CapsuleShape(r, cylinder), center * scale, turn));
        return true;
    }

    internal override bool ShapeChanged() =>
        center != builtCenter || radius != builtRadius || height != builtHeight || direction != builtDirection;

    internal override void RememberShape() { builtCenter = center; builtRadius = radius; builtHeight = height; builtDirection = direction; }
}
