using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

// Where a screen position meets the world.
public static partial class Extensions
{
    /// <summary>
    /// The point under <paramref name="screenPosition"/> (pixels, origin bottom-left) on the plane
    /// of world z = <paramref name="z"/>. Like the ray's line, it may lie behind the camera; a ray
    /// parallel to the plane gives the ray's origin.
    /// </summary>
    public static Vector3 GetWorldPositionOnPlane(this Camera camera, Vector3 screenPosition, float z)
    {
        var ray = camera.ScreenPointToRay(screenPosition);
        float distance = Mathf.Approximately(ray.Direction.Z, 0f) ? 0f : (z - ray.Origin.Z) / ray.Direction.Z;
        return ray.GetPoint(distance);
    }
}
