using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Maths;

// Eased factors and interpolations. The receiver (f, v3) is only there to hang the call on.
// The float forms clamp the interpolated value to [0, 1] (they are meant for factors); the
// vector forms clamp only the factor, so they always land between start and end.
public static partial class Extensions
{
    private const float Pi = 3.1415927f;

    /// <summary>sin(time · π/2) clamped to [0, 1]; past 1 it follows the wave back down.</summary>
    public static float SinLerpTime(this float f, float time) => Mathf.Clamp01(MathF.Sin(time * Pi * 0.5f));

    /// <summary>1 − cos(time · π/2) clamped to [0, 1].</summary>
    public static float CosLerpTime(this float f, float time) => Mathf.Clamp01(1f - MathF.Cos(time * Pi * 0.5f));

    public static float SmoothStepLerp(this float f, float start, float end, float t) => Mathf.Clamp01(Mathf.Lerp(start, end, f.SmoothStepLerpTime(t)));
    public static float SinLerp(this float f, float start, float end, float t) => Mathf.Clamp01(Mathf.Lerp(start, end, f.SinLerpTime(t)));
    public static float CosLerp(this float f, float start, float end, float t) => Mathf.Clamp01(Mathf.Lerp(start, end, f.CosLerpTime(t)));
    public static float CurveLerp(this float f, float start, float end, AnimationCurve ac, float t) => Mathf.Clamp01(Mathf.Lerp(start, end, ac.Evaluate(t)));

    public static Vector3 SmoothStepLerp(this Vector3 v3, Vector3 start, Vector3 end, float t) => Mathf.Lerp(start, end, 0f.SmoothStepLerpTime(t));
    public static Vector3 SinLerp(this Vector3 v3, Vector3 start, Vector3 end, float t) => Mathf.Lerp(start, end, 0f.SinLerpTime(t));
    public static Vector3 CosLerp(this Vector3 v3, Vector3 start, Vector3 end, float t) => Mathf.Lerp(start, end, 0f.CosLerpTime(t));
    public static Vector3 CurveLerp(this Vector3 v3, Vector3 start, Vector3 end, AnimationCurve ac, float t) => Mathf.Lerp(start, end, ac.Evaluate(t));
}
