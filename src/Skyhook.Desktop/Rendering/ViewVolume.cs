using System.Numerics;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// What the camera sees, in game space: the six planes of the view frustum, for skipping objects
/// wholly outside it before software GL spends vertex work on them.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Plane left, right, bottom, top, near, far;

    /// <summary>
    /// The volume of a camera at <paramref name="eye"/> looking along <paramref name="forward"/>
    /// with <paramref name="up"/> and <paramref name="across"/> (its right) as unit axes, through a
    /// symmetric perspective of vertical <paramref name="fieldOfView"/> degrees and width over
    /// height <paramref name="aspect"/>, between the clip distances.
    /// </summary>
    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, Vector3 across, float fieldOfView, float aspect, float nearClip, float farClip)
    {
        var halfUp = fieldOfView * 0.5f * MathF.PI / 180f;
        var halfAcross = MathF.Atan(MathF.Tan(halfUp) * aspect);
        // Each side plane passes through the eye; its normal points inwards.
        top = Through(eye, forward * MathF.Sin(halfUp) - up * MathF.Cos(halfUp));
        bottom = Through(eye, forward * MathF.Sin(halfUp) + up * MathF.Cos(halfUp));
        right = Through(eye, forward * MathF.Sin(halfAcross) - across * MathF.Cos(halfAcross));
        left = Through(eye, forward * MathF.Sin(halfAcross) + across * MathF.Cos(halfAcross));
        near = new Plane(forward, -Vector3.Dot(forward, eye) - nearClip);
        far = new Plane(-forward, Vector3.Dot(forward, eye) + farClip);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Sees(Vector3 center, float radius) =>
        Distance(left, center) >= -radius && Distance(right, center) >= -radius
        && Distance(bottom, center) >= -radius && Distance(top, center) >= -radius
        && Distance(near, center) >= -radius && Distance(far, center) >= -radius;

    private static Plane Through(Vector3 point, Vector3 normal) => new(normal, -Vector3.Dot(normal, point));

    private static float Distance(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;
}
