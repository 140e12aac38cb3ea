using System.Numerics;

// Division that cannot fail, and component-wise comparison of vectors.
public static partial class Extensions
{
    /// <summary><paramref name="defaultValue"/> when <paramref name="b"/> is zero of either sign, else a / b.</summary>
    public static float SafeDivideFloat(this float a, float b, float defaultValue) => b == 0f ? defaultValue : a / b;

    /// <summary>
    /// <paramref name="defaultValue"/> when <paramref name="b"/> is 0, else a / b rounded toward zero.
    /// The one quotient that does not fit, the most negative value over −1, wraps to itself
    /// instead of throwing, as the machine's own division would on most platforms.
    /// </summary>
    public static int SafeDivideInteger(this int a, int b, int defaultValue)
    {
        if (b == 0) return defaultValue;
        if (b == -1) return unchecked(-a);
        return a / b;
    }

    /// <summary>True when every component is ≥ the other's; a NaN anywhere makes it false.</summary>
    public static bool IsGreaterOrEqual(this Vector3 local, Vector3 other) => local.X >= other.X && local.Y >= other.Y && local.Z >= other.Z;

    /// <summary>True when every component is ≤ the other's; a NaN anywhere makes it false.</summary>
    public static bool IsLesserOrEqual(this Vector3 local, Vector3 other) => local.X <= other.X && local.Y <= other.Y && local.Z <= other.Z;
}
