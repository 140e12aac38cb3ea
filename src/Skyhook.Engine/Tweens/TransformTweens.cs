using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tweens;

/// <summary>
/// Tweens of a transform's pose on the running engine. Each tween targets the transform, so
/// <see cref="KillTweens"/> stops them all, and they stop by themselves once it is destroyed.
/// </summary>
public static class TransformTweens
{
    private static TweenManager Manager => Runtime.Current.Tweens;

    public static Tween TweenPosition(this Transform transform, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager.Add(TransformPoseTween.Move(transform, PosePart.Position, position, duration)).SetTarget(transform);
    }

    /// <summary>Moves only the world height; x and z are read fresh each frame, so other motion on them is kept.</summary>
    public static Tween TweenPositionY(this Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager.Add(TransformPoseTween.Move(transform, PosePart.PositionY, new Vector3(y, 0f, 0f), duration)).SetTarget(transform);
    }

    public static Tween TweenLocalPosition(this Transform transform, Vector3 localPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager.Add(TransformPoseTween.Move(transform, PosePart.LocalPosition, localPosition, duration)).SetTarget(transform);
    }

    /// <summary>Turns the world rotation to the given Euler degrees the shorter way round (never more than 180°).</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager.Add(TransformPoseTween.Turn(transform, PosePart.Rotation, Rotation.Euler(eulerDegrees), duration)).SetTarget(transform);
    }

    /// <summary>Turns the local rotation to the given Euler degrees the shorter way round (never more than 180°).</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager.Add(TransformPoseTween.Turn(transform, PosePart.LocalRotation, Rotation.Euler(eulerDegrees), duration)).SetTarget(transform);
    }

    public static Tween TweenScale(this Transform transform, Vector3 localScale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager.Add(TransformPoseTween.Move(transform, PosePart.LocalScale, localScale, duration)).SetTarget(transform);
    }

    public static Tween TweenScale(this Transform transform, float uniformScale, float duration) =>
        transform.TweenScale(new Vector3(uniformScale), duration);

    /// <summary>Stops every tween on this transform; see <see cref="TweenManager.Kill"/>. Returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Manager.Kill(transform, complete);
    }
}
