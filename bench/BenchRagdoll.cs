using System.Numerics;
using Skyhook.Engine;

namespace Skyhook.Bench;

/// <summary>An 11-bone ragdoll: hips, chest, head, arms, forearms, thighs and shins, each a capsule body jointed to its parent.</summary>
internal static class BenchRagdoll
{
    public static SceneObject Build(string name, Vector3 at)
    {
        var hips = Bone(name, null, at, 0.15f, 0.35f);
        var chest = Bone("chest", hips, new Vector3(0, 0.4f, 0), 0.16f, 0.4f);
        Bone("head", chest, new Vector3(0, 0.45f, 0), 0.12f, 0.25f);
        var armL = Bone("armL", chest, new Vector3(-0.3f, 0.15f, 0), 0.06f, 0.3f);
        Bone("forearmL", armL, new Vector3(0, -0.3f, 0), 0.05f, 0.28f);
        var armR = Bone("armR", chest, new Vector3(0.3f, 0.15f, 0), 0.06f, 0.3f);
        Bone("forearmR", armR, new Vector3(0, -0.3f, 0), 0.05f, 0.28f);
        var thighL = Bone("thighL", hips, new Vector3(-0.12f, -0.4f, 0), 0.08f, 0.4f);
        Bone("shinL", thighL, new Vector3(0, -0.42f, 0), 0.07f, 0.4f);
        var thighR = Bone("thighR", hips, new Vector3(0.12f, -0.4f, 0), 0.08f, 0.4f);
        Bone("shinR", thighR, new Vector3(0, -0.42f, 0), 0.07f, 0.4f);
        return hips;
    }

    private static SceneObject Bone(string name, SceneObject? parent, Vector3 local, float radius, float height)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = local;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = 3f;
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            var joint = o.AddComponent<CharacterJoint>();
            joint.connectedBody = parent.GetComponent<Rigidbody>();
            joint.anchor = -local / 2f;
            joint.axis = Vector3.UnitY;
            joint.enableProjection = true;
        }
        return o;
    }
}
