using System.Numerics;
using Skyhook.Engine.Maths;
using EngineMesh = Skyhook.Engine.Rendering.Mesh;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// How large objects look from the camera, in pixels, and so which of a mesh's versions
/// (<see cref="EngineMesh.Coarse"/>) an object is drawn with. Size goes by the distance from the
/// eye rather than the depth along the view, so turning the camera never changes what is drawn.
/// Distance fog takes the same share of any difference between two versions as it takes of the
/// object's colour, so an object in fog is chosen for as if it were that much smaller.
/// </summary>
public readonly struct DetailScale
{
    private readonly Vector3 eye;
    private readonly float pixelsAtUnitDistance;
    private readonly float fogStart;
    private readonly float fogPerMetre;

    /// <summary>
    /// The scale of a camera at <paramref name="eye"/> with a vertical field of view of
    /// <paramref name="fieldOfView"/> degrees over <paramref name="pixelHeight"/> pixels, in fog
    /// that thickens from <paramref name="fogStart"/> to full at <paramref name="fogEnd"/> metres
    /// (no fog where the end is not beyond the start).
    /// </summary>
    public DetailScale(Vector3 eye, float fieldOfView, int pixelHeight, float fogStart = 0f, float fogEnd = 0f)
    {
        this.eye = eye;
        var halfUp = Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
        pixelsAtUnitDistance = Math.Max(pixelHeight, 1) / (2f * MathF.Tan(halfUp));
        this.fogStart = fogStart;
        fogPerMetre = fogEnd > fogStart ? 1f / (fogEnd - fogStart) : 0f;
    }

    /// <summary>How much of an object's own colour shows through the fog at its nearest, 0 to 1.</summary>
    public float Clearness(float nearestDistance) =>
        fogPerMetre == 0f ? 1f : 1f - Math.Clamp((nearestDistance - fogStart) * fogPerMetre, 0f, 1f);

    /// <summary>
    /// About how many pixels the diagonal of the mesh's bounds spans on screen, placed by
    /// <paramref name="localToWorld"/> (rotation and scale, no shear); infinite with the eye inside them.
    /// </summary>
    public float PixelsAcross(EngineMesh mesh, in Matrix4x4 localToWorld) => PixelsAcross(mesh, localToWorld, out _);

    private float PixelsAcross(EngineMesh mesh, in Matrix4x4 localToWorld, out float nearest)
    {
        var (min, max) = mesh.Bounds;
        var extent = max - min;
        // Each axis of the matrix stretches the bounds by its own length.
        var scaled = new Vector3(
            extent.X * new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            extent.Y * new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
            extent.Z * new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
        var diagonal = scaled.Length();
        var distance = Vector3.Distance(Vector3.Transform((min + max) * 0.5f, localToWorld), eye);
        nearest = distance - diagonal * 0.5f;
        if (!(nearest > 0f)) return float.PositiveInfinity;
        return diagonal * pixelsAtUnitDistance / distance;
    }

    /// <summary>The version of <paramref name="mesh"/> to draw where <paramref name="localToWorld"/> puts it.</summary>
    public EngineMesh Choose(EngineMesh mesh, in Matrix4x4 localToWorld)
    {
        if (mesh.Coarse is null) return mesh;
        var pixels = PixelsAcross(mesh, localToWorld, out var nearest);
        return mesh.ForPixels(pixels * Clearness(nearest));
    }
}
