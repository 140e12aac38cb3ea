/*
 * Converts angles, clamps and interpolates floats; Clamp01 and Lerp both rest on Clamp, so its
 * edge cases are theirs too.
 */
namespace Skyhook.Engine;

// Placeholder: the math helper replaces this file.
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// NaN fails both comparisons and is returned unchanged.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static bool Approximately(float a, float b) => throw new NotImplementedException();
}
