using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The character joints of the world: built from their components once both bodies are in the
/// world, taken apart when either leaves (and built again when it returns), and their settings
/// handed to Jitter and to the pair filter.
/// </summary>
internal sealed class JointSet(PhysicsWorld owner, World world)
{
    private readonly List<JointState> pending = new();

    public bool HasPending => pending.Count > 0;

    public void Add(CharacterJoint joint)
    {
        var j = joint.PhysicsState ??= new JointState(joint);
        if (j.IsBuilt || pending.Contains(j)) return;
        j.ReportedMissing = false;
        pending.Add(j);
    }

    public void Remove(CharacterJoint joint)
    {
        if (joint.PhysicsState is not { } j) return;
        pending.Remove(j);
        Unbuild(j, pend: false);
    }

    public void Unbuild(JointState j, bool pend)
    {
        if (j.Socket is not null)
        {
            // Removing a body removes its constraints with it; only remove what is still registered.
            if (j.Socket.IsValid) world.Remove(j.Socket);
            if (j.Cone is { IsValid: true }) world.Remove(j.Cone);
            if (j.Twist is { IsValid: true }) world.Remove(j.Twist);
            j.ForgetConstraints();
            owner.Registry.HierarchyChanged();
        }
        if (j.Own is { } own && own.Joints.Remove(j))
        {
            own.Motion.RemoveOwnJoint(j);
            owner.Pairs.Changed(own);
        }
        if (j.Other is { } other && other.Joints.Remove(j)) owner.Pairs.Changed(other);
        j.ForgetBodies();
        if (pend && !pending.Contains(j)) { j.ReportedMissing = false; pending.Add(j); }
    }

    /// <summary>Builds joints whose bodies are both in the world, in the pose they have now.</summary>
    public void BuildPending()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var j = pending[i];
            var joint = j.Joint;
            if (!joint.IsActiveAndEnabled) { pending.RemoveAt(i--); continue; }
            var own = joint.GetComponent<Rigidbody>()?.PhysicsBody;
            var other = joint.connectedBody.IsAlive() ? joint.connectedBody!.PhysicsBody : null;
            if (own is null || other is null || ReferenceEquals(own, other))
            {
                if (!j.ReportedMissing)
                {
                    j.ReportedMissing = true;
                    var what = own is null ? "it has no rigid body of its own"
                        : !joint.connectedBody.IsAlive() ? "it has no connected body"
                        : ReferenceEquals(own, other) ? "it is connected to its own body"
                        : $"its connected body on '{joint.connectedBody!.SceneObject.Name}' is not in the world";
                    Log.Warning($"Character joint on '{joint.SceneObject.Name}': {what}; the joint is left out.");
                }
                continue;
            }
            pending.RemoveAt(i--);
            // The anchors are taken from both bodies' poses, so they must be where their
            // transforms are: a ragdoll placed by code after its bones entered the world and
            // before it first stepped would otherwise be jointed to where it was made.
            own.Motion.CatchUp();
            other.Motion.CatchUp();
            Build(j, own, other);
        }
    }

    private void Build(JointState j, PhysicsBody own, PhysicsBody other)
    {
        var joint = j.Joint;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.anchor);
        var axis = t.TransformDirection(joint.axis == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(joint.axis));
        var socket = world.CreateConstraint<BallSocket>(own.Jitter, other.Jitter);
        socket.Initialize(anchor.ToJitter());
        var cone = world.CreateConstraint<ConeLimit>(own.Jitter, other.Jitter);
        cone.Initialize(axis.ToJitter(), AngularLimit.FromDegree(0f, Math.Clamp(joint.swingLimit, 0f, 179f)));
        var twist = world.CreateConstraint<TwistAngle>(own.Jitter, other.Jitter);
        var low = Math.Clamp(joint.lowTwistLimit, -179f, 179f);
        var high = Math.Clamp(joint.highTwistLimit, low, 179f);
        twist.Initialize(axis.ToJitter(), axis.ToJitter(), AngularLimit.FromDegree(low, high));
        j.Built(own, other, socket, cone, twist, anchor);
        ApplyProjection(j);
        own.Joints.Add(j);
        own.Motion.AddOwnJoint(j);
        other.Joints.Add(j);
        ApplyCollision(j);
        owner.Registry.HierarchyChanged();
    }

    // Softness 0 and a strong bias close a stretched joint within a step or two; the defaults
    // give the springier hold an animated (kinematic) skeleton does not need to resist.
    private const float ProjectionBias = 0.6f;

    public static void ApplyProjection(JointState j)
    {
        var on = j.Joint.enableProjection;
        j.AppliedProjection = on;
        var socket = j.Socket!;
        socket.Bias = on ? ProjectionBias : Constraint.DefaultLinearBias;
        socket.Softness = on ? 0f : Constraint.DefaultLinearSoftness;
    }

    /// <summary>Hands the joint's collision setting to the pair filter; a pair it now allows is listed again.</summary>
    public void ApplyCollision(JointState j)
    {
        j.AppliedCollision = j.Joint.enableCollision;
        if (j.AppliedCollision && j.Own is { } own) owner.Pairs.Changed(own);
    }

    public void Clear() => pending.Clear();
}
