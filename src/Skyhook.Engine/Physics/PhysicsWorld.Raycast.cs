using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

// Rays against the solid scenery: what lies under an object (its shadow, a landing spot).
// Triggers and moving bodies are passed through: a zone is not ground, and a body in the way
// (something falling below) is not where the ground is.
internal sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? staticSolidOnly;

    public bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0f) || !(maxDistance > 0f) || !float.IsFinite(length)) return false;
        var unit = direction / length;
        staticSolidOnly ??= IsStaticSolid;
        Registry.RebuildResizedOnRay(origin, unit, maxDistance);
        if (!world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, staticSolidOnly, null, out var proxy, out JVector normal, out var lambda))
            return false;
        Registry.ColliderOfShape.TryGetValue(proxy is RigidBodyShape shape ? shape.ShapeId : 0, out var collider);
        hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, collider?.Collider);
        return true;
    }

    private bool IsStaticSolid(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody: { } body } shape
        && body.MotionType == MotionType.Static
        && !Registry.TriggerShapes.Contains(shape.ShapeId);
}
