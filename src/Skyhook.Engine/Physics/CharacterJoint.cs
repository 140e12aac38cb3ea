using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A ball-and-socket joint between this object's rigid body and <see cref="connectedBody"/>, with
/// a twist range about <see cref="axis"/> and a swing cone around it. The rest pose is the pose of
/// the two bodies when the joint enters the world (the bind pose of a ragdoll). The joint is
/// built at the next physics step after it is enabled, once both bodies are in the world; a joint
/// whose bodies are missing is reported once and left out.
/// </summary>
public sealed class CharacterJoint : Component
{
    public Rigidbody? connectedBody;
    /// <summary>Pivot in this object's local frame.</summary>
    [ContentRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] public Vector3 anchor;
    /// <summary>Twist axis in this object's local frame.</summary>
    [ContentDirection] public Vector3 axis = Vector3.UnitX;
    public float lowTwistLimit = -20f;
    public float highTwistLimit = 70f;
    /// <summary>Largest swing of the twist axis away from its rest direction, in degrees.</summary>
    [ContentRange(ContentLimits.MinSwingLimit, 180)] public float swingLimit = 40f;
    /// <summary>
    /// Holds the bodies together firmly: the joint corrects its error at full strength, and a
    /// body the solver still lets drift further than <see cref="projectionDistance"/> from its
    /// pivot is moved back onto it after the step.
    /// </summary>
    public bool enableProjection;
    public float projectionDistance = 0.1f;
    /// <summary>Lets the two jointed bodies collide with each other.</summary>
    public bool enableCollision;

    /// <summary>What the physics world keeps of this joint; made when it is first enabled in a world.</summary>
    internal JointState? PhysicsState { get; set; }

    /// <summary>True while the joint holds its bodies together in the world.</summary>
    public bool IsBuilt => PhysicsState is { IsBuilt: true };

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.AddJoint(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.RemoveJoint(this);
}
