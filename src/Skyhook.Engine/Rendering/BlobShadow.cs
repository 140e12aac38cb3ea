namespace Skyhook.Engine;

/// <summary>
/// A soft dark disc on the ground under a moving object, the cheap stand-in for a real shadow:
/// it stays at <see cref="GroundHeight"/> below the object and shrinks and fades as the object
/// rises, vanishing at <see cref="MaxHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    [Serialized] private float radius = 0.5f;
    [Serialized] private float opacity = 0.45f;
    [Serialized] private float groundHeight;
    [Serialized] private float maxHeight = 20f;

    public float Radius { get => radius; set => radius = value; }
    public float Opacity { get => opacity; set => opacity = Mathf.Clamp01(value); }

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get => groundHeight; set => groundHeight = value; }

    public float MaxHeight { get => maxHeight; set => maxHeight = value; }

    /// <summary>Radius and opacity for the object's current height; (0, 0) when above the limit or below the ground.</summary>
    public (float Radius, float Opacity) Current
    {
        get
        {
            var height = Transform.Position.Y - groundHeight;
            if (height < 0f || maxHeight <= 0f || height >= maxHeight) return (0f, 0f);
            var fade = 1f - height / maxHeight;
            return (radius * (0.5f + 0.5f * fade), opacity * fade);
        }
    }
}
