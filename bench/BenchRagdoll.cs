using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Bench;

/// <summary>An 11-bone ragdoll: hips, chest, head, arms, forearms, thighs and shins, each a capsule body jointed to its parent.</summary>
internal static class BenchRagdoll
{
    public readonly record struct Bone(string Name, int Parent, Vector3 Local, float Radius, float Height);

    public const float BoneMass = 3f;

    /// <summary>Parents before children; <see cref="Bone.Local"/> is the bone's offset from its parent (from the ragdoll's origin for the hips).</summary>
    public static readonly Bone[] Bones =
    [
        new("hips", -1, Vector3.Zero, 0.15f, 0.35f),
        new("chest", 0, new Vector3(0, 0.4f, 0), 0.16f, 0.4f),
        new("head", 1, new Vector3(0, 0.45f, 0), 0.12f, 0.25f),
        new("armL", 1, new Vector3(-0.3f, 0.15f, 0), 0.06f, 0.3f),
        new("forearmL", 3, new Vector3(0, -0.3f, 0), 0.05f, 0.28f),
        new("armR", 1, new Vector3(0.3f, 0.15f, 0), 0.06f, 0.3f),
        new("forearmR", 5, new Vector3(0, -0.3f, 0), 0.05f, 0.28f),
        new("thighL", 0, new Vector3(-0.12f, -0.4f, 0), 0.08f, 0.4f),
        new("shinL", 7, new Vector3(0, -0.42f, 0), 0.07f, 0.4f),
        new("thighR", 0, new Vector3(0.12f, -0.4f, 0), 0.08f, 0.4f),
        new("shinR", 9, new Vector3(0, -0.42f, 0), 0.07f, 0.4f),
    ];

    /// <summary>Where ragdoll <paramref name="index"/> of <paramref name="count"/> starts: a grid over the island, in staggered heights.</summary>
    public static Vector3 Start(int index, int count)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        return new Vector3((index % side - side / 2f) * 1.6f, 3f + (index % 7) * 0.9f, (index / side - side / 2f) * 1.6f);
    }

    /// <summary>World position of each bone of a ragdoll whose hips stand at <paramref name="at"/>.</summary>
    public static Vector3[] Positions(Vector3 at)
    {
        var p = new Vector3[Bones.Length];
        for (var i = 0; i < Bones.Length; i++) p[i] = (Bones[i].Parent < 0 ? at : p[Bones[i].Parent]) + Bones[i].Local;
        return p;
    }

    /// <summary>How many bones stand between bone <paramref name="index"/> and the hips.</summary>
    public static int Depth(int index)
    {
        var depth = 0;
        for (var i = Bones[index].Parent; i >= 0; i = Bones[i].Parent) depth++;
        return depth;
    }

    public static SceneObject Build(string name, Vector3 at)
    {
        var objects = new SceneObject[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            var parent = bone.Parent < 0 ? null : objects[bone.Parent];
            objects[i] = Make(i == 0 ? name : bone.Name, parent, bone.Parent < 0 ? at : bone.Local, bone.Radius, bone.Height);
        }
        return objects[0];
    }

    private static SceneObject Make(string name, SceneObject? parent, Vector3 local, float radius, float height)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = local;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = BoneMass;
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
