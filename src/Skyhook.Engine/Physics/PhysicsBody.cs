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
    public PhysicsBody(PhysicsWorld owner, RigidBody jitter, Transform transform, Rigidbody? rigidbody)
    {
        this.owner = owner;
        Jitter = jitter;
        Transform = transform;
        Rigidbody = rigidbody;
        jitter.Tag = this;
    }

    private readonly PhysicsWorld owner;
    public readonly RigidBody Jitter;
    public readonly Transform Transform;
    /// <summary>Null for the static body of a single collider.</summary>
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new();
    /// <summary>Built joints that hold this body (as either side).</summary>
    public readonly List<CharacterJoint> Joints = new();

    public bool IsStatic => Rigidbody is null;

    /// <summary>Settings of the rigid body changed since the last step took them up.</summary>
    public RigidbodySettings changedSettings;
    /// <summary>Kinematic as Jitter has it (the setting reaches it at the next step).</summary>
    public bool kinematicNow;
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
    public bool collidersChanged, jointsChanged, parentChanged, teleportPending, parkChange;
    /// <summary>Asleep in Jitter while kinematic with nothing to touch (see PhysicsWorld.Parkable); its drive is planned, not applied.</summary>
    public bool parked;
    public Vector3 unparkPosition;
    public Quaternion unparkRotation;
    public Vector3 driveVelocity, driveAngularVelocity;

    public bool IsKinematicNow => !IsStatic && kinematicNow;
    public bool IsDynamicNow => !IsStatic && !kinematicNow;

    /// <summary>Notes a changed setting; the first change of a step puts the body on the world's list.</summary>
    public void SettingsChanged(RigidbodySettings what)
    {
        if (removed) return;
        if (changedSettings == RigidbodySettings.None) owner.SettingsChanged(this);
        changedSettings |= what;
    }

    // A parked body answers with the drive it would have had and the pose it would have reached.
    public Vector3 Velocity
    {
        get => IsStatic ? Vector3.Zero : parked ? driveVelocity : Jitter.Velocity.ToNumerics();
        set { if (parked) driveVelocity = value; else if (!IsStatic) Jitter.Velocity = value.ToJitter(); }
    }

    public Vector3 AngularVelocity
    {
        get => IsStatic ? Vector3.Zero : parked ? driveAngularVelocity : Jitter.AngularVelocity.ToNumerics();
        set { if (parked) driveAngularVelocity = value; else if (!IsStatic) Jitter.AngularVelocity = value.ToJitter(); }
    }

    public Vector3 Position => parked ? syncedPosition : Jitter.Position.ToNumerics();
    public Quaternion Orientation => parked ? syncedRotation : Jitter.Orientation.ToNumerics();
    public bool IsAwake => parked || Jitter.IsActive;

    public void WakeUp()
    {
        if (!IsStatic && !parked) Jitter.SetActivationState(true);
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
