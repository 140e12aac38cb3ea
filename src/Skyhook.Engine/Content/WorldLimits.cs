using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Content;

/// <summary>
/// Limits on where things are and how large they are. A value in range on its own can still make
/// a collider too large for the physics world once scales multiply down a hierarchy, so the
/// finished tree is checked as well, and refused before any of it reaches a scene.
/// </summary>
internal static class WorldLimits
{
    public static Vector3 Coordinates(Vector3 position, ContentLocation at)
    {
        for (var i = 0; i < 3; i++)
            if (MathF.Abs(position[i]) > ContentLimits.MaxCoordinate)
                throw at.Index(i).Error($"{Show(position[i])} m is farther than content may place anything ({Show(ContentLimits.MaxCoordinate)} m on each axis)");
        return position;
    }

    public static Vector3 Scale(Vector3 scale, ContentLocation at, bool uniform)
    {
        for (var i = 0; i < 3; i++)
            if (MathF.Abs(scale[i]) > ContentLimits.MaxScale)
                throw (uniform ? at : at.Index(i)).Error($"a scale of {Show(scale[i])} is larger than content may give ({Show(ContentLimits.MaxScale)})");
        return scale;
    }

    /// <summary>The object at <paramref name="path"/> and everything below it, in world terms.</summary>
    public static void Check(SceneObject obj, string file, string path)
    {
        var transform = obj.Transform;
        var at = new ContentLocation(file, path);
        var scale = transform.LossyScale;
        var largest = Collider.MaxAbs(scale);
        if (!(largest <= ContentLimits.MaxScale))
            throw at.Key("scale").Error($"its scale times its parents' is {Show(largest)}, larger than content may give ({Show(ContentLimits.MaxScale)})");
        var position = transform.Position;
        for (var i = 0; i < 3; i++)
            if (!(MathF.Abs(position[i]) <= ContentLimits.MaxCoordinate))
                throw at.Key("position").Error($"it lies {Show(position[i])} m from the origin in the world, farther than content may place anything ({Show(ContentLimits.MaxCoordinate)} m on each axis)");
        foreach (var component in obj.Components)
            if (component is Collider collider && Extent(collider) is ({ } reach, var field) && !(reach * largest <= ContentLimits.MaxColliderExtent))
                throw new ContentLocation(file, path, collider.GetType().Name, field).Error(
                    $"the collider spans {Show(reach * largest)} m at its object's scale of {Show(largest)}, more than the physics world takes ({Show(ContentLimits.MaxColliderExtent)} m)");
        foreach (var child in transform.Children) Check(child.SceneObject, file, $"{path}/{child.SceneObject.Name}");
    }

    /// <summary>A collider's size in its own frame, before scale, and the key that sets it.</summary>
    private static (float? Reach, string Field) Extent(Collider collider) => collider switch
    {
        BoxCollider box => (2f * Collider.MaxAbs(Vector3.Abs(box.center) + Vector3.Abs(box.size) / 2f), "size"),
        SphereCollider sphere => (2f * (Collider.MaxAbs(sphere.center) + MathF.Abs(sphere.radius)), "radius"),
        CapsuleCollider capsule => (2f * (Collider.MaxAbs(capsule.center) + MathF.Abs(capsule.height) / 2f + MathF.Abs(capsule.radius)), "height"),
        MeshCollider { sharedMesh: { } mesh } => (2f * MathF.Max(Collider.MaxAbs(mesh.Bounds.Min), Collider.MaxAbs(mesh.Bounds.Max)), "sharedMesh"),
        _ => (null, ""),
    };

    private static string Show(float value) => value.ToString("G3", System.Globalization.CultureInfo.InvariantCulture);
}
