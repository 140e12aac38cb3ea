using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.UI;

/// <summary>
/// Fits the canvas to the window's shape: the reference resolution is widened or narrowed with the
/// screen's aspect ratio while the scaler follows the width, so the UI's size follows the screen
/// height and a wide window gets more room at the sides instead of a bigger, clipped UI.
/// </summary>
/// <remarks>
/// Worked out at start-up, and again whenever the window changes shape: the window can be
/// resized, and a reference left from the old shape scales the UI by the wrong side, which
/// stacks the HUD and buttons on top of one another.
/// </remarks>
[Requires(typeof(CanvasScaler))]
public class CanvasReferenceScaler : Component
{
    /// <summary>Width over height of the screen that gets <see cref="mainReferenceResolution"/> exactly.</summary>
    public const float ReferenceAspect = 0.4618f;

    /// <summary>How much larger than height alone would make it the UI may grow in a wide window.</summary>
    public const float MaxLandscapeGrowth = 1.15f;

    [ReadOnly, NonSerialized] public CanvasScaler canvasScaler = null!;
    [Serialized] private Vector2 mainReferenceResolution = new(1536, 2048);

    [NonSerialized] private int appliedWidth = -1;
    [NonSerialized] private int appliedHeight = -1;

    protected override void Awake()
    {
        canvasScaler = GetComponent<CanvasScaler>()!;
        canvasScaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvasScaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        canvasScaler.MatchWidthOrHeight = 0f;
        Apply();
    }

    // Late, so the frame drawn after a resize already has the new layout.
    protected override void LateUpdate()
    {
        if (Screen.Width != appliedWidth || Screen.Height != appliedHeight) Apply();
    }

    private void Apply()
    {
        appliedWidth = Screen.Width;
        appliedHeight = Screen.Height;
        // A minimised window reports no size: keep the last good reference until it comes back.
        if (appliedWidth <= 0 || appliedHeight <= 0) return;
        float w = appliedWidth;
        float h = appliedHeight;
        var aspect = w / h;
        var widened = mainReferenceResolution.X * aspect;
        // A landscape window has height to spare for nothing but the play: the UI grows with the
        // width it gains (up to a limit), or the HUD of a 1280x720 window would be a third the size
        // of a phone's and its captions unreadable.
        var landscape = Math.Clamp(aspect, 1f, MaxLandscapeGrowth);
        canvasScaler.ReferenceResolution = new Vector2(widened / ReferenceAspect, mainReferenceResolution.Y) / landscape;
    }
}
