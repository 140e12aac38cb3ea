using System.Numerics;
using Jitter2.Dynamics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

/// <summary>
/// One body of the physics world: a <see cref="Rigidbody"/>'s, or the static body of a collider
/// that has none. It holds what is attached to it (colliders, joints) and where it sits in the
/// hierarchy of bodies, which the body registry keeps; how it moves and what it last handed to
/// Jitter and to its transform is its <see cref="Motion"/>, which the body sync keeps.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly Action<PhysicsBody> settingsChanged;

    public PhysicsBody(RigidBody jitter, Transform transform, Rigidbody? rigidbody, Action<PhysicsBody> settingsChanged)
    {
        Jitter = jitter;
        Transform = transform;
        Rigidbody = rigidbody;
        this.settingsChanged = settingsChanged;
        Motion = new BodyMotion(this);
        jitter.Tag = this;
    }

    public RigidBody Jitter { get; }
    public Transform Transform { get; }
    /// <summary>Null for the static body of a single collider.</summary>
    public Rigidbody? Rigidbody { get; }
    public BodyMotion Motion { get; }

    public bool IsStatic => Rigidbody is null;

    /// <summary>Its colliders; changed only through <see cref="AddCollider"/> and <see cref="RemoveCollider"/>.</summary>
    public List<ColliderState> Colliders { get; } = new();

    public void AddCollider(ColliderState c)
    {
        Colliders.Add(c);
        Motion.CollidersChanged();
    }

    public void RemoveCollider(ColliderState c)
    {
        Colliders.Remove(c);
        Motion.CollidersChanged();
    }
    /// <summary>Built joints that hold this body (as either side).</summary>
    public List<JointState> Joints { get; } = new();

    public bool Removed { get; private set; }

    /// <summary>Marks the body gone from the world; false when it already was.</summary>
    public bool MarkRemoved()
    {
        if (Removed) return false;
        Removed = true;
        return true;
    }

    /// <summary>Settings of the rigid body changed since the last step took them up.</summary>
    public RigidbodySettings ChangedSettings { get; private set; }

    /// <summary>Notes a changed setting; the first change of a step puts the body on the world's list.</summary>
    public void SettingsChanged(RigidbodySettings what)
    {
        if (Removed) return;
        if (ChangedSettings == RigidbodySettings.None) settingsChanged(this);
        ChangedSettings |= what;
    }

    public RigidbodySettings TakeChangedSettings()
    {
        var what = ChangedSettings;
        ChangedSettings = RigidbodySettings.None;
        return what;
    }

    // ---- place in the hierarchy of bodies ------------------------------------------------------

    public int Depth { get; private set; }
    /// <summary>Instance id of the top-most body ancestor (self included); bodies of one group do not collide unless a joint lets them.</summary>
    public int Group { get; private set; }

    public void Place(int depth, int group)
    {
        Depth = depth;
        Group = group;
        Motion.NoteParent();
    }

    // ---- bookkeeping of the registry -------------------------------------------------------------

    /// <summary>Its colliders changed since its mass and inertia were last worked out.</summary>
    public bool MassChanged { get; set; }
    /// <summary>Trigger shapes on this body: the pair filter looks a shape up only on a body that has some.</summary>
    public int TriggerShapeCount { get; set; }
    /// <summary>Waiting for its shapes' pairs to be listed again (see PairFilter).</summary>
    public bool PairsStale { get; set; }

    /// <summary>
    /// Some joint holds this body to a body of another group. Worked out with the groups, which
    /// every joint built or taken apart has worked out again before the next step; while false,
    /// the pair filter answers for this body and one of another group without walking joints.
    /// </summary>
    public bool JointedAcrossGroups { get; private set; }

    public void NoteJointsAcrossGroups()
    {
        var across = false;
        var joints = Joints;
        for (var i = 0; i < joints.Count && !across; i++)
            across = joints[i].OtherThan(this) is not { } other || other.Group != Group;
        JointedAcrossGroups = across;
    }

    /// <summary>True when the two bodies are held by a joint, with whether that joint lets them collide (as last handed to the broad phase).</summary>
    public bool JointedWith(PhysicsBody other, out bool collide)
    {
        var joints = Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.Own, other) || ReferenceEquals(j.Other, other))
            {
                collide = j.AppliedCollision;
                return true;
            }
        }
        collide = true;
        return false;
    }

    // ---- what the components read and set -----------------------------------------------------

    public Vector3 Velocity { get => Motion.Velocity; set => Motion.Velocity = value; }
    public Vector3 AngularVelocity { get => Motion.AngularVelocity; set => Motion.AngularVelocity = value; }
    public Vector3 Position => Motion.Position;
    public Quaternion Orientation => Motion.Orientation;
    public bool IsAwake => Motion.IsAwake;
    public void WakeUp() => Motion.WakeUp();
    public void Teleport() => Motion.Teleport();
}
