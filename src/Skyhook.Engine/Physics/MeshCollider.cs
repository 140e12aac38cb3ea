using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyhook.Engine;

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

    [NonSerialized] private Mesh? builtMesh;
    [NonSerialized] private int builtVersion = -1;

    internal override bool AlwaysStatic => true;

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var mesh = sharedMesh;
        if (mesh is null)
        {
            Log.Warning($"Mesh collider on '{SceneObject.Name}' has no mesh; it collides with nothing.");
            return false;
        }
        if (isTrigger) Log.Warning($"Mesh collider on '{SceneObject.Name}' cannot be a trigger; it stays solid.");
        var source = mesh.Vertices;
        var indices = mesh.Indices;
        if (source.Length < 3 || indices.Length < 3)
        {
            Log.Warning($"Mesh collider on '{SceneObject.Name}': mesh '{mesh.Name}' has no triangles; it collides with nothing.");
            return false;
        }
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++) vertices[i] = (source[i] * scale).ToJitter();
        try
        {
            var triangles = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
            var before = into.Count;
            into.AddRange(TriangleShape.CreateAllShapes(triangles));
            if (into.Count > before) return true;
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or TriangleMesh.DegenerateTriangleException)
        {
            Log.Warning($"Mesh collider on '{SceneObject.Name}': mesh '{mesh.Name}' is unusable ({ex.Message}); it collides with nothing.");
            return false;
        }
        Log.Warning($"Mesh collider on '{SceneObject.Name}': every triangle of mesh '{mesh.Name}' is degenerate; it collides with nothing.");
        return false;
    }

    internal override bool ShapeChanged() => !ReferenceEquals(sharedMesh, builtMesh) || (sharedMesh is not null && sharedMesh.Version != builtVersion);

    internal override void RememberShape() { builtMesh = sharedMesh; builtVersion = sharedMesh?.Version ?? -1; }
}
