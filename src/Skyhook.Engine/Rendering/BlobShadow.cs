using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under a moving object, the cheap stand-in for a real shadow:
/// it lies on whatever solid scenery is below the object (a floor, a hill, a boulder), or at
/// <see cref="GroundHeight"/> where there is none (the open sea), and shrinks and fades as the
/// object rises, vanishing at <see cref="MaxHeight"/> above what it lies on.
/// </summary>
public sealed class BlobShadow : Component
{
    [Serialized] private float radius = 0.5f;
    [Serialized] private float opacity = 0.45f;
    [Serialized] private float groundHeight;
    [Serialized] private float maxHeight = 20f;
    [Serialized] private bool followGround = true;

    [NonSerialized] private bool onScenery;
    [NonSerialized] private Vector3 surfacePoint;
    [NonSerialized] private Vector3 surfaceNormal = Vector3.UnitY;
    [NonSerialized] private Vector3 lookedFrom = new(float.NaN);
    [NonSerialized] private int stillFrames;

    public float Radius { get => radius; set => radius = value; }
    public float Opacity { get => opacity; set => opacity = Mathf.Clamp01(value); }

    /// <summary>World height of the ground where no scenery is below (the sea).</summary>
    public float GroundHeight { get => groundHeight; set => groundHeight = value; }

    public float MaxHeight { get => maxHeight; set => maxHeight = value; }

    /// <summary>Whether the shadow looks for scenery below; without it, it always lies at <see cref="GroundHeight"/>.</summary>
    public bool FollowGround { get => followGround; set => followGround = value; }

    /// <summary>Where the shadow lies: on the scenery found below at the last update, else at the ground height.</summary>
    public Vector3 SurfacePoint
    {
        get
        {
            if (onScenery) return surfacePoint;
            var p = Transform.Position;
            return new Vector3(p.X, groundHeight, p.Z);
        }
    }

    /// <summary>Which way the surface under the shadow faces (straight up over the sea).</summary>
    public Vector3 SurfaceNormal => onScenery ? surfaceNormal : Vector3.UnitY;

    /// <summary>Radius and opacity for the object's current height; (0, 0) when above the limit or below the ground.</summary>
    public (float Radius, float Opacity) Current
    {
        get
        {
            var height = Transform.Position.Y - SurfacePoint.Y;
            if (height < 0f || maxHeight <= 0f || height >= maxHeight) return (0f, 0f);
            var fade = 1f - height / maxHeight;
            return (radius * (0.5f + 0.5f * fade), opacity * fade);
        }
    }

    /// <summary>Frames between looks for an object standing still: scenery comes and goes only with a level.</summary>
    public const int StillLookInterval = 30;

    // After the frame's movement, so the shadow is drawn where the object now is. An object
    // standing still (a character waiting in place) looks again only now and then, in case
    // new scenery has been put under it.
    protected internal override void LateUpdate()
    {
        if (Transform.Position == lookedFrom && ++stillFrames < StillLookInterval) return;
        stillFrames = 0;
        FindSurface();
    }

    /// <summary>Looks straight down for solid scenery within the fade height (above the sea level only).</summary>
    public void FindSurface()
    {
        onScenery = false;
        var p = Transform.Position;
        lookedFrom = p;
        if (!followGround) return;
        var reach = p.Y - groundHeight;
        if (!(reach > 0f)) return;
        if (!Core.Facades.Physics.RaycastStatic(p, -Vector3.UnitY, MathF.Min(reach, maxHeight), out var hit)) return;
        onScenery = true;
        surfacePoint = hit.Point;
        // A hit from inside a shape has no normal; lie flat then.
        surfaceNormal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        if (surfaceNormal.Y < 0f) surfaceNormal = -surfaceNormal;
    }
}
