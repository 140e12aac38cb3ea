using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>A part of the rectangle given by <see cref="Image.FillAmount"/> and the fill method.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// A coloured rectangle of the UI, whole or filled part-way (bars, radial timers).
/// <see cref="FillOrigin"/> names where filling starts, by method: horizontal 0 left, 1 right;
/// vertical 0 bottom, 1 top; radial 90° the corner 0 bottom-left, 1 top-left, 2 top-right,
/// 3 bottom-right; radial 180° the edge 0 bottom, 1 left, 2 top, 3 right; radial 360° the
/// direction 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed partial class Image : Graphic
{
    // Not "type": content entries use that key for the component's type.
    [Serialized] private ImageType imageType = ImageType.Simple;
    [Serialized] private FillMethod fillMethod = FillMethod.Radial360;
    [Serialized] private float fillAmount = 1f;
    [Serialized] private int fillOrigin;
    [Serialized] private bool fillClockwise = true;

    public ImageType Type { get => imageType; set => imageType = value; }

    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>How much of a filled image shows, kept within 0..1 (content values outside read back clamped too).</summary>
    public float FillAmount
    {
        get => Mathf.Clamp01(float.IsNaN(fillAmount) ? 0f : fillAmount);
        set => fillAmount = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Where filling starts; see the class summary for the values of each method.</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>Direction of radial fills.</summary>
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }
}
