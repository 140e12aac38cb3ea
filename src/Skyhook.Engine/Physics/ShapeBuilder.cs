/*
 * Turns a collider's shape description into Jitter shapes and appends them to the caller's list.
 * Box, sphere and capsule each yield one shape, passed through Offset to place it in the
 * collider's frame; every other kind goes to Mesh, which adds triangle shapes or logs a warning
 * and returns false. Scale is baked into sizes, centres and vertices here, so a changed scale
 * needs the shapes built again. No state is kept between calls.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Physics;

/// <summary>Jitter's convex shapes for a collider's <see cref="ColliderShape"/>, in the collider's own frame.</summary>
internal static class ShapeBuilder
{
    /// <summary>The shapes of <paramref name="collider"/> scaled by <paramref name="scale"/>; false when there is nothing to build.</summary>
    public static bool Build(Collider collider, in ColliderShape shape, Vector3 scale, List<RigidBodyShape> into)
    {
        switch (shape.Kind)
        {
            case ColliderShapeKind.Box:
            {
                // A mirrored axis has negative scale: the size takes its absolute value, while the
                // centre keeps the sign so the offset mirrors too.
                var s = Vector3.Abs(shape.Size * scale);
                into.Add(Offset(new BoxShape(Collider.Positive(s.X), Collider.Positive(s.Y), Collider.Positive(s.Z)), shape.Center * scale, Quaternion.Identity));
                return true;
            }
            case ColliderShapeKind.Sphere:
                into.Add(Offset(new SphereShape(Collider.Positive(shape.Size.X * Collider.MaxAbs(scale))), shape.Center * scale, Quaternion.Identity));
                return true;
            case ColliderShapeKind.Capsule:
                into.Add(Capsule(shape, scale));
                return true;
            default:
                return Mesh(collider, shape.Mesh, scale, into);
        }
    }

    /// <summary>
    /// Jitter's capsule stands along Y, so the X and Z directions need a quarter turn. The
    /// thickness follows the larger of the two scales across the axis.
    /// </summary>
    private static RigidBodyShape Capsule(in ColliderShape shape, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along, across;
        Quaternion turn;
        switch (shape.Direction)
        {
            case 0: along = a.X; across = MathF.Max(a.Y, a.Z); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case 2: along = a.Z; across = MathF.Max(a.X, a.Y); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); turn = Quaternion.Identity; break;
        }
        var r = Collider.Positive(shape.Size.X * across);
        // Size.Y is the full height with both caps, while Jitter wants only the straight part.
        // Radius 0.5 and height 2 along Y at scale (1, 3, 1) give 2 * 3 - 2 * 0.5 = 5; a height
        // under two radii gives 0.
        var cylinder = MathF.Max(0f, shape.Size.Y * along - 2f * r);
        return Offset(new CapsuleShape(r, cylinder), shape.Center * scale, turn);
    }

    private static bool Mesh(Collider collider, Mesh? mesh, Vector3 scale, List<RigidBodyShape> into)
    {
        var name = collider.SceneObject.Name;
        if (mesh is null)
        {
            Log.Warning($"Mesh collider on '{name}' has no mesh; it collides with nothing.");
            return false;
        }
        // Only a warning: the build carries on.
        if (collider.isTrigger) Log.Warning($"Mesh collider on '{name}' cannot be a trigger; it stays solid.");
        var source = mesh.Vertices;
        var indices = mesh.Indices;
        if (source.Length < 3 || indices.Length < 3)
        {
            Log.Warning($"Mesh collider on '{name}': mesh '{mesh.Name}' has no triangles; it collides with nothing.");
            return false;
        }
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++) vertices[i] = (source[i] * scale).ToJitter();
        try
        {
            var triangles = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
            // The list may already hold shapes, so only growth shows that a triangle survived the
            // degenerate filter.
            var before = into.Count;
            into.AddRange(TriangleShape.CreateAllShapes(triangles));
            if (into.Count > before) return true;
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or TriangleMesh.DegenerateTriangleException)
        {
            Log.Warning($"Mesh collider on '{name}': mesh '{mesh.Name}' is unusable ({ex.Message}); it collides with nothing.");
            return false;
        }
        Log.Warning($"Mesh collider on '{name}': every triangle of mesh '{mesh.Name}' is degenerate; it collides with nothing.");
        return false;
    }

    /// <summary>Wraps a shape when it is offset or turned in the collider's frame.</summary>
    public static RigidBodyShape Offset(RigidBodyShape shape, Vector3 center, Quaternion rotation)
    {
        // A turned capsule is wrapped even at a zero centre, or it would stand along Y.
        if (center == Vector3.Zero && rotation == Quaternion.Identity) return shape;
        return new TransformedShape(shape, center.ToJitter(), rotation.ToJitterMatrix());
    }
}
