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

    /// <summary>
    /// Below this size on screen (pixels across the body's bounds) the body is drawn without what
    /// is thinner than half a pixel there: the collar, and the faces where one box sits in or on
    /// the next, which show by less than half a pixel even where a joint bends.
    /// </summary>
    public const float CoarseBelowPixels = 16f;

    private static readonly Color Shirt = new(1f, 1f, 1f);
    private static readonly Color Trousers = new(0.55f, 0.55f, 0.6f);
    private static readonly Color Shoes = new(0.22f, 0.2f, 0.2f);
    private static readonly Color Collar = new(0.85f, 0.85f, 0.85f);

    /// <summary>One box of the body, in the passenger's own space at rest, and the bone that moves it.</summary>
    internal readonly record struct Part(int Bone, Vector3 Center, Vector3 Size, Color Color)
    {
        public Vector3 Min => Center - Size * 0.5f;
        public Vector3 Max => Center + Size * 0.5f;
    }

    internal static readonly IReadOnlyList<Part> Parts = BuildParts();

    private static Part[] BuildParts()
    {
        var parts = new List<Part>
        {
            new(PassengerRig.Hips, new Vector3(0f, 0.9f, 0f), new Vector3(0.36f, 0.2f, 0.22f), Trousers),
            new(PassengerRig.Spine, new Vector3(0f, 1.215f, 0f), new Vector3(0.42f, 0.43f, 0.24f), Shirt),
            new(PassengerRig.Spine, new Vector3(0f, 1.445f, 0f), new Vector3(0.2f, 0.05f, 0.16f), Collar),
        };
        foreach (var (upper, lower, x) in new[] { (PassengerRig.UpperArmL, PassengerRig.LowerArmL, -0.27f), (PassengerRig.UpperArmR, PassengerRig.LowerArmR, 0.27f) })
        {
            parts.Add(new(upper, new Vector3(x, 1.28f, 0f), new Vector3(0.11f, 0.3f, 0.11f), Shirt));
            parts.Add(new(lower, new Vector3(x, 0.99f, 0f), new Vector3(0.1f, 0.28f, 0.1f), Shirt));
        }
        foreach (var (upper, lower, x) in new[] { (PassengerRig.UpperLegL, PassengerRig.LowerLegL, -0.1f), (PassengerRig.UpperLegR, PassengerRig.LowerLegR, 0.1f) })
        {
            parts.Add(new(upper, new Vector3(x, 0.635f, 0f), new Vector3(0.15f, 0.43f, 0.15f), Trousers));
            parts.Add(new(lower, new Vector3(x, 0.245f, 0f), new Vector3(0.13f, 0.39f, 0.13f), Trousers));
            parts.Add(new(lower, new Vector3(x, 0.04f, 0.03f), new Vector3(0.14f, 0.08f, 0.22f), Shoes));
        }
        return parts.ToArray();
    }

    public static Mesh Create()
    {
        var fine = Build(Parts, _ => BoxFaces.All, "passenger");
        var halfPixel = (fine.Bounds.Max - fine.Bounds.Min).Length() / CoarseBelowPixels * 0.5f;
        var coarse = Build(Parts, i => VisibleFaces(Parts, i, halfPixel), "passenger (coarse)");
        return fine.WithCoarse(coarse, CoarseBelowPixels);
    }

    private static Mesh Build(IReadOnlyList<Part> parts, Func<int, BoxFaces> faces, string name)
    {
        var b = new ArtBuilder();
        for (var i = 0; i < parts.Count; i++)
        {
            var shown = faces(i);
            if (shown == BoxFaces.None) continue;
            b.Bone = parts[i].Bone;
            b.Box(parts[i].Center, parts[i].Size, parts[i].Color, shown);
        }
        var mesh = b.ToMesh(name);
        // Rest pose: bones unrotated at their rest positions, so taking a point into a bone's space is a translation.
        mesh.BindPoses = PassengerRig.Bones.Select(bone => Matrix4x4.CreateTranslation(-bone.Rest)).ToArray();
        return mesh;
    }

    /// <summary>
    /// The faces of part <paramref name="index"/> that show by more than <paramref name="tolerance"/>:
    /// none for a part thinner than it, otherwise all but those lying in or on another part that
    /// stays, and covered by it to within the tolerance on every side.
    /// </summary>
    internal static BoxFaces VisibleFaces(IReadOnlyList<Part> parts, int index, float tolerance)
    {
        if (IsThin(parts[index], tolerance)) return BoxFaces.None;
        var shown = BoxFaces.All;
        foreach (var (face, axis, positive) in FaceAxes)
        {
            var part = parts[index];
            var plane = positive ? part.Max[axis] : part.Min[axis];
            for (var j = 0; j < parts.Count; j++)
            {
                if (j == index || IsThin(parts[j], tolerance) || !Covers(parts[j], part, axis, plane, tolerance)) continue;
                shown &= ~face;
                break;
            }
        }
        return shown;
    }

    private static bool IsThin(Part part, float tolerance) => MathF.Min(part.Size.X, MathF.Min(part.Size.Y, part.Size.Z)) < tolerance;

    private static readonly (BoxFaces Face, int Axis, bool Positive)[] FaceAxes =
    [
        (BoxFaces.Top, 1, true), (BoxFaces.Bottom, 1, false), (BoxFaces.Right, 0, true),
        (BoxFaces.Left, 0, false), (BoxFaces.Front, 2, true), (BoxFaces.Back, 2, false),
    ];

    // Whether the face of `part` on `plane` across `axis` lies within `cover` (its slab along the
    // axis, ends included) and inside its cross-section grown by the tolerance.
    private static bool Covers(Part cover, Part part, int axis, float plane, float tolerance)
    {
        const float onFace = 1e-4f;
        if (plane < cover.Min[axis] - onFace || plane > cover.Max[axis] + onFace) return false;
        for (var other = 0; other < 3; other++)
        {
            if (other == axis) continue;
            if (part.Min[other] < cover.Min[other] - tolerance || part.Max[other] > cover.Max[other] + tolerance) return false;
        }
        return true;
    }
}
