namespace Game;

/// <summary>How a <see cref="ProgressBar"/> shows its value.</summary>
public enum ProgressBarType
{
    /// <summary>The image's fill amount, tweened.</summary>
    FillAmount = 0,

    /// <summary>The x of the image object's local scale, set at once.</summary>
    XScale = 1,

    YScale = 2,

    ZScale = 3,
}
