using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Physics;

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

    /// <summary>What the physics world keeps of this collider; made when it first joins a world.</summary>
    internal ColliderState? PhysicsState { get; set; }

    internal bool InWorld => PhysicsState is { InWorld: true };

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsState?.Body?.Rigidbody;

    /// <summary>Axis-aligned world bounds of the collider as the physics world sees it (empty when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => PhysicsState?.Bounds ?? default;

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.RemoveCollider(this);

    /// <summary>What the collider's shape is made from, as its fields stand now.</summary>
    internal abstract ColliderShape Shape { get; }

    /// <summary>Mesh colliders are one static body each, whatever rigid body sits above them.</summary>
    internal virtual bool AlwaysStatic => false;

    internal static float Positive(float value, float minimum = 1e-4f) => value > minimum ? value : minimum;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
