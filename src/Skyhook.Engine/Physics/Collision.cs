using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>The other side of a solid contact that has just begun.</summary>
public sealed class Collision
{
    public Collision(Collider collider) { Collider = collider; }

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the collider touched; null for static scenery.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
