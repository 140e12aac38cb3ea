using System.Numerics;

namespace Skyhook.Game.Art;

/// <summary>
/// The passenger's skeleton as the generated body mesh and templates/passenger share it: bone
/// order (the mesh's bone indices and the renderer's bone list), parents and rest positions in
/// the passenger's own space (feet at the origin, facing +z, every bone unrotated at rest). The
/// template's bones must stand exactly here, or the skin would be pulled off them.
/// </summary>
public static class PassengerRig
{
    public readonly record struct Bone(string Name, int Parent, Vector3 Rest);

    public const int Hips = 0, Spine = 1, Head = 2, UpperArmL = 3, LowerArmL = 4, UpperArmR = 5, LowerArmR = 6,
        UpperLegL = 7, LowerLegL = 8, UpperLegR = 9, LowerLegR = 10;

    public static readonly IReadOnlyList<Bone> Bones = new Bone[]
    {
        new("Hips", -1, new Vector3(0f, 0.9f, 0f)),
        new("Spine", Hips, new Vector3(0f, 1.0f, 0f)),
        new("Head", Spine, new Vector3(0f, 1.47f, 0f)),
        new("UpperArm_L", Spine, new Vector3(-0.27f, 1.42f, 0f)),
        new("LowerArm_L", UpperArmL, new Vector3(-0.27f, 1.13f, 0f)),
        new("UpperArm_R", Spine, new Vector3(0.27f, 1.42f, 0f)),
        new("LowerArm_R", UpperArmR, new Vector3(0.27f, 1.13f, 0f)),
        new("UpperLeg_L", Hips, new Vector3(-0.1f, 0.84f, 0f)),
        new("LowerLeg_L", UpperLegL, new Vector3(-0.1f, 0.43f, 0f)),
        new("UpperLeg_R", Hips, new Vector3(0.1f, 0.84f, 0f)),
        new("LowerLeg_R", UpperLegR, new Vector3(0.1f, 0.43f, 0f)),
    };

    /// <summary>Slash-separated path of names from the passenger's root to bone <paramref name="index"/> ("Hips/Spine/Head").</summary>
    public static string PathOf(int index)
    {
        var names = new List<string>();
        for (var i = index; i >= 0; i = Bones[i].Parent) names.Add(Bones[i].Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Where bone <paramref name="index"/> sits relative to its parent at rest.</summary>
    public static Vector3 LocalRest(int index)
    {
        var bone = Bones[index];
        return bone.Parent < 0 ? bone.Rest : bone.Rest - Bones[bone.Parent].Rest;
    }
}
