using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Puts its object under the physics world's control. Content and game code may change the
/// settings at any time; a change marks the body, and the next physics step hands what changed
/// to Jitter (bodies whose settings stay put cost nothing there).
/// A kinematic body follows its transform (it is driven by velocity, so it pushes what it meets);
/// a dynamic body moves by forces and contacts and writes its pose back to the transform. Moving
/// the transform of a dynamic body by hand places the body there at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool useGravityValue = true;
    private bool isKinematicValue;
    private RigidbodyConstraints constraintsValue;
    private bool continuousCollisionValue = true;

    [Serialized]
    public float Mass
    {
        get => massValue;
        set { if (!massValue.Equals(value)) { massValue = value; Changed(RigidbodySettings.Mass); } }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    [Serialized]
    public float Drag
    {
        get => dragValue;
        set { if (!dragValue.Equals(value)) { dragValue = value; Changed(RigidbodySettings.Drag); } }
    }

    /// <summary>Angular drag per second.</summary>
    [Serialized]
    public float AngularDrag
    {
        get => angularDragValue;
        set { if (!angularDragValue.Equals(value)) { angularDragValue = value; Changed(RigidbodySettings.Drag); } }
    }

    [Serialized]
    public bool UseGravity
    {
        get => useGravityValue;
        set { if (useGravityValue != value) { useGravityValue = value; Changed(RigidbodySettings.Gravity); } }
    }

    [Serialized]
    public bool IsKinematic
    {
        get => isKinematicValue;
        set { if (isKinematicValue != value) { isKinematicValue = value; Changed(RigidbodySettings.Kinematic); } }
    }

    [Serialized]
    public RigidbodyConstraints Constraints
    {
        get => constraintsValue;
        set { if (constraintsValue != value) { constraintsValue = value; Changed(RigidbodySettings.Constraints); } }
    }

    /// <summary>Sweeps the body between steps so that a fast one cannot pass through thin colliders.</summary>
    [Serialized]
    public bool ContinuousCollision
    {
        get => continuousCollisionValue;
        set { if (continuousCollisionValue != value) { continuousCollisionValue = value; Changed(RigidbodySettings.Sweep); } }
    }

    private void Changed(RigidbodySettings what) => PhysicsBody?.SettingsChanged(what);

    /// <summary>The body the physics world made for this rigid body while it is in the world.</summary>
    internal PhysicsBody? PhysicsBody { get; set; }

    // Kept here until the world takes them up: a velocity set before the body exists, and forces
    // added since the last step.
    [NonSerialized] private Vector3 pendingVelocity;
    [NonSerialized] private Vector3 pendingAngularVelocity;
    [NonSerialized] private Vector3 queuedVelocityChange;
    [NonSerialized] private Vector3 queuedStepVelocityChange;
    [NonSerialized] private bool hasQueuedForces;

    /// <summary>World-space velocity in units per second. For a kinematic body: the velocity that drives it to its transform.</summary>
    public Vector3 Velocity
    {
        get => PhysicsBody is null ? pendingVelocity : PhysicsBody.Velocity;
        set { if (PhysicsBody is null) pendingVelocity = value; else PhysicsBody.Velocity = value; }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => PhysicsBody is null ? pendingAngularVelocity : PhysicsBody.AngularVelocity;
        set { if (PhysicsBody is null) pendingAngularVelocity = value; else PhysicsBody.AngularVelocity = value; }
    }

    /// <summary>World position of the body (and its transform's).</summary>
    public Vector3 Position
    {
        get => PhysicsBody?.Position ?? Transform.Position;
        set { Transform.Position = value; PhysicsBody?.Teleport(); }
    }

    /// <summary>World rotation of the body; setting it turns the transform and the body at once.</summary>
    public Quaternion Rotation
    {
        get => PhysicsBody?.Orientation ?? Transform.Rotation;
        set { Transform.Rotation = value; PhysicsBody?.Teleport(); }
    }

    /// <summary>True while the physics world lets the body sleep.</summary>
    public bool IsSleeping => PhysicsBody is not null && !PhysicsBody.IsAwake;

    /// <summary>Moves the body to <paramref name="target"/>: a kinematic body sweeps there in the next step, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        Transform.Position = target;
        if (!IsKinematic) PhysicsBody?.Teleport();
    }

    /// <summary>Turns the body to <paramref name="target"/>: a kinematic body turns there in the next step, a dynamic one is placed there.</summary>
    public void MoveRotation(Quaternion target)
    {
        Transform.Rotation = target;
        if (!IsKinematic) PhysicsBody?.Teleport();
    }

    /// <summary>
    /// Adds a world-space force in the given mode. Continuous forces and accelerations change the
    /// velocity by F·dt/m (or a·dt) over the next step; impulses and velocity changes act at the
    /// start of the next step. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var m = Mass > 0f ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: queuedStepVelocityChange += force / m; break;
            case ForceMode.Acceleration: queuedStepVelocityChange += force; break;
            case ForceMode.Impulse: queuedVelocityChange += force / m; break;
            case ForceMode.VelocityChange: queuedVelocityChange += force; break;
        }
        hasQueuedForces = true;
        PhysicsBody?.Motion.ForcesQueued();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => PhysicsBody?.WakeUp();

    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocity()
    {
        var v = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = default;
        pendingAngularVelocity = default;
        return v;
    }

    internal bool HasQueuedForces => hasQueuedForces;

    /// <summary>The forces added since the last step, as a velocity change now and one per second of the step; none are left queued.</summary>
    internal (Vector3 Now, Vector3 PerSecond) TakeQueuedForces()
    {
        var forces = (queuedVelocityChange, queuedStepVelocityChange);
        queuedVelocityChange = default;
        queuedStepVelocityChange = default;
        hasQueuedForces = false;
        return forces;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.AddRigidbody(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.RemoveRigidbody(this);
}
