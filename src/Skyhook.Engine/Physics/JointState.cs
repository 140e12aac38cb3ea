using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Skyhook.Engine.Core.Facades;

namespace Skyhook.Engine.Physics;

/// <summary>
/// What the physics world keeps of one character joint: the constraints built for it, the two
/// bodies they hold, and the settings last handed to Jitter and to the pair filter.
/// </summary>
internal sealed class JointState(CharacterJoint joint)
{
    public CharacterJoint Joint { get; } = joint;

    /// <summary>The body of the joint's own rigid body; the joint's changes are taken up by it.</summary>
    public PhysicsBody? Own { get; private set; }

    public PhysicsBody? Other { get; private set; }

    /// <summary>The other body's motion, read for its pose by the projection after every step without going through its body.</summary>
    public BodyMotion? OtherMotion { get; private set; }

    public BallSocket? Socket { get; private set; }
    public ConeLimit? Cone { get; private set; }
    public TwistAngle? Twist { get; private set; }

    public bool IsBuilt => Socket is not null;

    /// <summary>The missing body has been reported since the joint was last enabled.</summary>
    public bool ReportedMissing { get; set; }

    public bool AppliedProjection { get; set; }
    public bool AppliedCollision { get; set; }

    /// <summary>The pivot in each body's frame, from the pose they were jointed in.</summary>
    public Vector3 LocalAnchorOwn { get; private set; }
    public Vector3 LocalAnchorOther { get; private set; }

    /// <summary>The joint's projection distance squared, as read by the last look at its own body in the step.</summary>
    public float ProjectionDistanceSquared { get; set; }

    public void Built(PhysicsBody own, PhysicsBody other, BallSocket socket, ConeLimit cone, TwistAngle twist, Vector3 anchor)
    {
        Socket = socket;
        Cone = cone;
        Twist = twist;
        Own = own;
        Other = other;
        OtherMotion = other.Motion;
        LocalAnchorOwn = Vector3.Transform(anchor - own.Position, Quaternion.Inverse(own.Orientation));
        LocalAnchorOther = Vector3.Transform(anchor - other.Position, Quaternion.Inverse(other.Orientation));
    }

    public void ForgetConstraints()
    {
        Socket = null;
        Cone = null;
        Twist = null;
    }

    public void ForgetBodies()
    {
        Own = null;
        Other = null;
        OtherMotion = null;
    }

    public PhysicsBody? OtherThan(PhysicsBody body) => ReferenceEquals(Own, body) ? Other : Own;

    /// <summary>A setting of the joint component differs from what was handed over.</summary>
    public bool Changed => Joint.enableProjection != AppliedProjection || Joint.enableCollision != AppliedCollision;
}
