using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

/// <summary>
/// The game's helper library: small stateless operations on scene objects, transforms, images
/// and particle effects, so components do not touch the engine directly. Split by concern over
/// several files.
/// </summary>
public static partial class Extensions
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it")]
    public static readonly int _ColorProperty = MaterialProperty.IdOf("_Color");
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it")]
    public static readonly int _BaseColorProperty = MaterialProperty.IdOf("_BaseColor");

    /// <summary>Fixed starting state of the repeatable Gaussian helper.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it")]
    public const long baseSeed = 61829450;

    public static void Show(this Component component) => component.SceneObject.SetActive(true);
    public static void Show(this SceneObject obj) => obj.SetActive(true);
    public static void Hide(this Component component) => component.SceneObject.SetActive(false);
    public static void Hide(this SceneObject obj) => obj.SetActive(false);

    /// <summary>
    /// The quintic smoother-step 6t⁵ − 15t⁴ + 10t³ of <paramref name="time"/>, clamped to [0, 1].
    /// <paramref name="f"/> is only the receiver and does not affect the result.
    /// </summary>
    public static float SmoothStepLerpTime(this float f, float time)
    {
        var a = 6f * time - 15f;
        var b = a * time + 10f;
        var p = MathF.Pow(time, 3f);
        return Mathf.Clamp01(b * p);
    }
}
