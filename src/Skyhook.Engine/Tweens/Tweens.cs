/*
 * Forwards each call to the tween manager of the current runtime and keeps no state of its own, so
 * a tween made here is advanced and removed by that manager.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tweens;

/// <summary>
/// Tweens on the running engine's manager, for game code that has no manager at hand.
/// Inside namespaces under <c>Skyhook.Engine</c> the name means the namespace; write
/// <c>Runtime.Current.Tweens</c> there instead.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each use, not cached, so calls follow a change of current runtime.
    /// </summary>
    private static TweenManager Manager => Runtime.Current.Tweens;

    /// <summary>
    /// The getter runs once, during this call, to fix the start value; a null getter or setter
    /// throws before a tween is added.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tween ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerDegrees, float duration) =>
        Manager.ToRotation(getter, setter, eulerDegrees, duration);

    /// <summary>
    /// Halves round away from zero: from 0 to 3, an eased 0.5 gives 1.5 and reports 2.
    /// </summary>
    public static Tween ToInt(int start, int end, float duration, Action<int> step) =>
        Manager.ToInt(start, end, duration, step);

    /// <summary>
    /// Targets match by reference, so an equal but separate object stops nothing.
    /// </summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static void KillAll() => Manager.KillAll();

    /// <summary>
    /// Counted by walking the manager's list on each read.
    /// </summary>
    public static int ActiveCount => Manager.ActiveCount;
}
