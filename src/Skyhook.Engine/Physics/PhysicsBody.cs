using System.Numerics;
using Jitter2.Dynamics;

namespace Skyhook.Engine;

/// <summary>
/// One body of the physics world: a <see cref="Rigidbody"/>'s, or the static body of a collider
/// that has none. It remembers what it last handed to Jitter and what it last wrote to the
/// transform, so a step only touches what changed.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Transform transform, Rigidbody? rigidbody)
    {
        Jitter = jitter;
        Transform = transform;
        Rigidbody = rigidbody;
        jitter.Tag = this;
    }

    public readonly RigidBody Jitter;
    public readonly Transform Transform;
    /// <summary>Null for the static body of a single collider.</summary>
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new();
    /// <summary>Built joints that hold this body (as either side).</summary>
    public readonly List<CharacterJoint> Joints = new();

    public bool IsStatic => Rigidbody is null;

    // Settings last handed to Jitter.
    public bool appliedKinematic;
    public bool appliedGravity;
    public float appliedMass = float.NaN;
    public float appliedDrag = float.NaN;
    public float appliedAngularDrag = float.NaN;
    public RigidbodyConstraints appliedConstraints;
    public bool appliedCcd;
    /// <summary>Speed (units per second) at which the body moves its own smallest size in one step; faster, it is swept.</summary>
    public float sweepSpeed = float.PositiveInfinity;
    public bool sweeping;

    // The transform's world pose as last synchronised with the body, and the body pose written.
    public Vector3 syncedPosition;
    public Quaternion syncedRotation;
    public Vector3 writtenBodyPosition;
    public Quaternion writtenBodyRotation;

    public Transform? lastParent;
    public int depth;
    /// <summary>Instance id of the top-most body ancestor (self included); bodies of one group do not collide unless a joint lets them.</summary>
    public int group;
    public bool removed;
    /// <summary>Its colliders changed since its mass and inertia were last worked out.</summary>
    public bool massChanged;
    /// <summary>Trigger shapes on this body: the pair filter looks a shape up only on a body that has some.</summary>
    public int triggerShapeCount;
    /// <summary>Waiting for its shapes' pairs to be listed again (see PhysicsWorld.PairsChanged).</summary>
    public bool pairsStale;

    // Scratch of the physics stage's look at the body, acted on afterwards.
    public bool collidersChanged, jointsChanged, parentChanged, settingsChanged, teleportPending;
    public Vector3 driveVelocity, driveAngularVelocity;

    public bool IsKinematicNow => !IsStatic && appliedKinematic;
    public bool IsDynamicNow => !IsStatic && !appliedKinematic;

    public Vector3 Velocity
    {
        get => IsStatic ? Vector3.Zero : Jitter.Velocity.ToNumerics();
        set { if (!IsStatic) Jitter.Velocity = value.ToJitter(); }
    }

    public Vector3 AngularVelocity
    {
        get => IsStatic ? Vector3.Zero : Jitter.AngularVelocity.ToNumerics();
        set { if (!IsStatic) Jitter.AngularVelocity = value.ToJitter(); }
    }

    public Vector3 Position => Jitter.Position.ToNumerics();
    public Quaternion Orientation => Jitter.Orientation.ToNumerics();
    public bool IsAwake => Jitter.IsActive;

    public void WakeUp()
    {
        if (!IsStatic) Jitter.SetActivationState(true);
    }

    /// <summary>Places the body where its transform is now, without sweeping through what lies between.</summary>
    public void Teleport()
    {
        var p = Transform.Position;
        var q = Transform.Rotation;
        Jitter.Position = p.ToJitter();
        Jitter.Orientation = q.ToJitter();
        syncedPosition = p;
        syncedRotation = q;
        writtenBodyPosition = p;
        writtenBodyRotation = q;
    }

    /// <summary>True when the two bodies are held by a joint, with whether that joint lets them collide (as last handed to the broad phase).</summary>
    public bool JointedWith(PhysicsBody other, out bool collide)
    {
        var joints = Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.ownBody, other) || ReferenceEquals(j.otherBody, other))
            {
                collide = j.appliedCollision;
                return true;
            }
        }
        collide = true;
        return false;
    }
}
