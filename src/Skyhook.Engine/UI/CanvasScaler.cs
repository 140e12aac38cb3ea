using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions on any screen.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between following the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the canvas may grow in one direction).</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference area (parts of it may be cut).</summary>
    Shrink,
}

/// <summary>How many screen pixels a canvas unit covers, worked out from the current screen size.</summary>
public sealed class CanvasScaler : Component
{
    [Serialized] private CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    [Serialized] private float scaleFactor = 1f;
    [Serialized] private Vector2 referenceResolution = new(800f, 600f);
    [Serialized] private ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [Serialized] private float matchWidthOrHeight;

    public CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode; the computed factor when read in the other.</summary>
    public float ScaleFactor
    {
        get => scaleMode == CanvasScaleMode.ConstantPixelSize ? scaleFactor : ComputeScreenScale();
        set => scaleFactor = value;
    }

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }

    /// <summary>0 follows the screen width, 1 the height; values between blend them. Kept within 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => Mathf.Clamp01(matchWidthOrHeight);
        set => matchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>The scale factor for a screen of the given size in the current mode and settings.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        // A minimised window reports zero; a factor of 1 keeps the layout finite until it returns.
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        var widthRatio = screenWidth / referenceResolution.X;
        var heightRatio = screenHeight / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(widthRatio, heightRatio);
            case ScreenMatchMode.Shrink:
                return MathF.Max(widthRatio, heightRatio);
            default:
                // The ends are exact ratios; in between, blending in log space makes a match of 0.5
                // treat "twice as wide" and "half as high" alike.
                var match = MatchWidthOrHeight;
                if (match <= 0f) return widthRatio;
                if (match >= 1f) return heightRatio;
                var logWidth = MathF.Log2(widthRatio);
                var logHeight = MathF.Log2(heightRatio);
                return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    private float ComputeScreenScale()
    {
        var runtime = OwnRuntimeOrNull;
        return runtime is null ? 1f : ComputeScaleFactor(runtime.ScreenWidth, runtime.ScreenHeight);
    }
}
