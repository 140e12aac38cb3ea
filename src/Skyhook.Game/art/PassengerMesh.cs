using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>
/// The passenger's body: one box per limb segment, each moved by its bone only, so the body
/// bends at the joints like a toy figure. White where the passenger's look shows (the renderer's
/// first material tints it), darker on the legs and shoes. The head is left to its own renderer
/// on the head bone so that it keeps its skin colour whatever the look.
/// </summary>
public static class PassengerMesh
{
    public const string Id = "meshes/passenger";

    private static readonly Color Shirt = new(1f, 1f, 1f);
    private static readonly Color Trousers = new(0.55f, 0.55f, 0.6f);
    private static readonly Color Shoes = new(0.22f, 0.2f, 0.2f);
    private static readonly Color Collar = new(0.85f, 0.85f, 0.85f);

    public static Mesh Create()
    {
        var b = new ArtBuilder();
        Part(b, PassengerRig.Hips, new Vector3(0f, 0.9f, 0f), new Vector3(0.36f, 0.2f, 0.22f), Trousers);
        Part(b, PassengerRig.Spine, new Vector3(0f, 1.215f, 0f), new Vector3(0.42f, 0.43f, 0.24f), Shirt);
        Part(b, PassengerRig.Spine, new Vector3(0f, 1.445f, 0f), new Vector3(0.2f, 0.05f, 0.16f), Collar);
        foreach (var (upper, lower, x) in new[] { (PassengerRig.UpperArmL, PassengerRig.LowerArmL, -0.27f), (PassengerRig.UpperArmR, PassengerRig.LowerArmR, 0.27f) })
        {
            Part(b, upper, new Vector3(x, 1.28f, 0f), new Vector3(0.11f, 0.3f, 0.11f), Shirt);
            Part(b, lower, new Vector3(x, 0.99f, 0f), new Vector3(0.1f, 0.28f, 0.1f), Shirt);
        }
        foreach (var (upper, lower, x) in new[] { (PassengerRig.UpperLegL, PassengerRig.LowerLegL, -0.1f), (PassengerRig.UpperLegR, PassengerRig.LowerLegR, 0.1f) })
        {
            Part(b, upper, new Vector3(x, 0.635f, 0f), new Vector3(0.15f, 0.43f, 0.15f), Trousers);
            Part(b, lower, new Vector3(x, 0.245f, 0f), new Vector3(0.13f, 0.39f, 0.13f), Trousers);
            Part(b, lower, new Vector3(x, 0.04f, 0.03f), new Vector3(0.14f, 0.08f, 0.22f), Shoes);
        }
        var mesh = b.ToMesh("passenger");
        // Rest pose: bones unrotated at their rest positions, so taking a point into a bone's space is a translation.
        mesh.BindPoses = PassengerRig.Bones.Select(bone => Matrix4x4.CreateTranslation(-bone.Rest)).ToArray();
        return mesh;
    }

    private static void Part(ArtBuilder b, int bone, Vector3 center, Vector3 size, Color color)
    {
        b.Bone = bone;
        b.Box(center, size, color);
    }
}
