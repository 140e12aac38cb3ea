using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Skyhook.Engine;

internal sealed partial class PhysicsWorld
{
    private readonly List<CharacterJoint> pendingJoints = new();
    private readonly List<CharacterJoint> builtJoints = new();

    public void AddJoint(CharacterJoint j)
    {
        if (j.IsBuilt || pendingJoints.Contains(j)) return;
        j.reportedMissing = false;
        pendingJoints.Add(j);
    }

    public void RemoveJoint(CharacterJoint j)
    {
        pendingJoints.Remove(j);
        UnbuildJoint(j, pend: false);
    }

    /// <summary>A body came into the world: joints waiting for it may be built at the next step.</summary>
    private void PendJointsOf(Rigidbody rb) => hierarchyDirty = true;

    private void UnbuildJoint(CharacterJoint j, bool pend)
    {
        if (j.socket is not null)
        {
            // Removing a body removes its constraints with it; only remove what is still registered.
            if (j.socket.IsValid) world.Remove(j.socket);
            if (j.cone is { IsValid: true }) world.Remove(j.cone);
            if (j.twist is { IsValid: true }) world.Remove(j.twist);
            j.socket = null;
            j.cone = null;
            j.twist = null;
            builtJoints.Remove(j);
            hierarchyDirty = true;
        }
        if (j.ownBody is { } own && own.Joints.Remove(j)) PairsChanged(own);
        if (j.otherBody is { } other && other.Joints.Remove(j)) PairsChanged(other);
        j.ownBody = null;
        j.otherBody = null;
        if (pend && !pendingJoints.Contains(j)) { j.reportedMissing = false; pendingJoints.Add(j); }
    }

    /// <summary>Builds joints whose bodies are both in the world, in the pose they have now.</summary>
    private void BuildPendingJoints()
    {
        for (var i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (!j.IsActiveAndEnabled) { pendingJoints.RemoveAt(i--); continue; }
            var own = j.GetComponent<Rigidbody>()?.body;
            var other = j.connectedBody.IsAlive() ? j.connectedBody!.body : null;
            if (own is null || other is null || ReferenceEquals(own, other))
            {
                if (!j.reportedMissing)
                {
                    j.reportedMissing = true;
                    var what = own is null ? "it has no rigid body of its own"
                        : !j.connectedBody.IsAlive() ? "it has no connected body"
                        : ReferenceEquals(own, other) ? "it is connected to its own body"
                        : $"its connected body on '{j.connectedBody!.SceneObject.Name}' is not in the world";
                    Log.Warning($"Character joint on '{j.SceneObject.Name}': {what}; the joint is left out.");
                }
                continue;
            }
            pendingJoints.RemoveAt(i--);
            // The anchors are taken from both bodies' poses, so they must be where their
            // transforms are: a ragdoll placed by code after its bones entered the world and
            // before it first stepped would otherwise be jointed to where it was made.
            PlaceAtTransform(own);
            PlaceAtTransform(other);
            Build(j, own, other);
        }
    }

    private static void PlaceAtTransform(PhysicsBody b)
    {
        if (b.Transform.Position != b.syncedPosition || b.Transform.Rotation != b.syncedRotation) b.Teleport();
    }

    private void Build(CharacterJoint j, PhysicsBody own, PhysicsBody other)
    {
        var t = j.Transform;
        var anchor = t.TransformPoint(j.anchor);
        var axis = t.TransformDirection(j.axis == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(j.axis));
        j.socket = world.CreateConstraint<BallSocket>(own.Jitter, other.Jitter);
        j.socket.Initialize(anchor.ToJitter());
        j.cone = world.CreateConstraint<ConeLimit>(own.Jitter, other.Jitter);
        j.cone.Initialize(axis.ToJitter(), AngularLimit.FromDegree(0f, Math.Clamp(j.swingLimit, 0f, 179f)));
        j.twist = world.CreateConstraint<TwistAngle>(own.Jitter, other.Jitter);
        var low = Math.Clamp(j.lowTwistLimit, -179f, 179f);
        var high = Math.Clamp(j.highTwistLimit, low, 179f);
        j.twist.Initialize(axis.ToJitter(), axis.ToJitter(), AngularLimit.FromDegree(low, high));
        j.ownBody = own;
        j.otherBody = other;
        j.localAnchorOwn = Vector3.Transform(anchor - own.Position, Quaternion.Inverse(own.Orientation));
        j.localAnchorOther = Vector3.Transform(anchor - other.Position, Quaternion.Inverse(other.Orientation));
        ApplyProjection(j);
        own.Joints.Add(j);
        other.Joints.Add(j);
        ApplyCollision(j);
        builtJoints.Add(j);
        hierarchyDirty = true;
    }

    // Softness 0 and a strong bias close a stretched joint within a step or two; the defaults
    // give the springier hold an animated (kinematic) skeleton does not need to resist.
    private const float ProjectionBias = 0.6f;

    private static void ApplyProjection(CharacterJoint j)
    {
        j.appliedProjection = j.enableProjection;
        var socket = j.socket!;
        socket.Bias = j.enableProjection ? ProjectionBias : Constraint.DefaultLinearBias;
        socket.Softness = j.enableProjection ? 0f : Constraint.DefaultLinearSoftness;
    }

    /// <summary>Hands the joint's collision setting to the pair filter; a pair it now allows is listed again.</summary>
    private void ApplyCollision(CharacterJoint j)
    {
        j.appliedCollision = j.enableCollision;
        if (j.appliedCollision && j.ownBody is { } own) PairsChanged(own);
    }

    /// <summary>
    /// Projection after the step, for a dynamic body about to write its pose back: when its pivot
    /// has drifted past the joint's distance from the other body's, the body is moved onto it
    /// (the caller places the Jitter body there; this may run on a worker thread).
    /// </summary>
    private static bool Project(PhysicsBody b, ref System.Numerics.Vector3 p, System.Numerics.Quaternion q)
    {
        var moved = false;
        var joints = b.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.enableProjection || !ReferenceEquals(j.ownBody, b)) continue;
            var other = j.otherBody!;
            var a = p + Vector3.Transform(j.localAnchorOwn, q);
            var target = other.Position + Vector3.Transform(j.localAnchorOther, other.Orientation);
            var gap = target - a;
            if (gap.LengthSquared() <= j.projectionDistance * j.projectionDistance) continue;
            p += gap;
            moved = true;
        }
        return moved;
    }
}
