using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine;

/// <summary>
/// A physics shape on a scene object. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor (resolved when either is enabled);
/// without one it is static, and it still follows its transform when something moves it.
/// A trigger makes no solid contacts: it reports <see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerExit"/> for every collider it overlaps, provided at least one of
/// the two belongs to a rigid body (two static colliders never report each other). A collider
/// disabled or destroyed ends its overlaps with an exit, except a destroyed trigger: what was
/// inside it hears nothing, since it may be inside another volume of the same kind by then.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of making solid contacts; may be switched at any time.</summary>
    public bool isTrigger;

    // ---- state owned by the physics world ----------------------------------------------------
    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = new();
    internal bool builtTrigger;
    internal bool inWorld;
    internal bool needsBuild;
    internal bool onChildObject;
    internal bool builtIsTrigger;
    /// <summary>Pose of the collider in its body's frame when it sits on a descendant of the body's object.</summary>
    internal Matrix4x4 builtOffset = Matrix4x4.Identity;
    internal Vector3 builtScale;
    /// <summary>What the trigger pass's last tree query of this static trigger found (see ContactTracker.FindTouching).</summary>
    internal int treeHits;

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => body?.Rigidbody;

    /// <summary>Axis-aligned world bounds of the collider as the physics world sees it (empty when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (shapes.Count == 0) return default;
            var box = shapes[0].WorldBoundingBox;
            var min = box.Min.ToNumerics();
            var max = box.Max.ToNumerics();
            for (var i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToNumerics());
                max = Vector3.Max(max, b.Max.ToNumerics());
            }
            return (min, max);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.RemoveCollider(this);

    /// <summary>Convex shapes of this collider in its own frame, scaled by <paramref name="scale"/>; false when there is nothing to build.</summary>
    internal abstract bool CreateShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>True when a field that shapes the collider changed since it was built.</summary>
    internal abstract bool ShapeChanged();

    /// <summary>Remembers the fields the current shapes were built from.</summary>
    internal abstract void RememberShape();

    /// <summary>Mesh colliders are one static body each, whatever rigid body sits above them.</summary>
    internal virtual bool AlwaysStatic => false;

    internal static float Positive(float value, float minimum = 1e-4f) => value > minimum ? value : minimum;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Wraps a shape when it is offset or turned in the collider's frame.</summary>
    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 center, Quaternion rotation)
    {
        if (center == Vector3.Zero && rotation == Quaternion.Identity) return shape;
        return new TransformedShape(shape, center.ToJitter(), rotation.ToJitterMatrix());
    }
}
