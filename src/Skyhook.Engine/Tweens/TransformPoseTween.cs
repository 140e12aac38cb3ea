using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tweens;

/// <summary>Which part of a transform's pose a <see cref="TransformPoseTween"/> moves.</summary>
internal enum PosePart { Position, PositionY, LocalPosition, Rotation, LocalRotation, LocalScale }

/// <summary>
/// A tween writing straight into a transform. The general value tweens need a getter and a setter
/// closing over the transform, three objects more for every camera move or panel slide; this one
/// holds the transform itself. It eases exactly as those do, from the value it finds at creation.
/// </summary>
internal sealed class TransformPoseTween : Tween
{
    private readonly Transform transform;
    private readonly PosePart part;
    private readonly Vector3 start, end;
    private readonly Quaternion startRotation, endRotation;

    private TransformPoseTween(Transform transform, PosePart part, Vector3 start, Vector3 end, Quaternion startRotation, Quaternion endRotation, float duration)
        : base(duration)
    {
        this.transform = transform;
        this.part = part;
        this.start = start;
        this.end = end;
        this.startRotation = startRotation;
        this.endRotation = endRotation;
    }

    public static TransformPoseTween Move(Transform transform, PosePart part, Vector3 end, float duration)
    {
        var start = part switch
        {
            PosePart.Position => transform.Position,
            PosePart.PositionY => new Vector3(transform.Position.Y, 0f, 0f),
            PosePart.LocalPosition => transform.LocalPosition,
            PosePart.LocalScale => transform.LocalScale,
            _ => throw new ArgumentOutOfRangeException(nameof(part)),
        };
        return new TransformPoseTween(transform, part, start, end, default, default, duration);
    }

    public static TransformPoseTween Turn(Transform transform, PosePart part, Quaternion end, float duration)
    {
        var start = part switch
        {
            PosePart.Rotation => transform.Rotation,
            PosePart.LocalRotation => transform.LocalRotation,
            _ => throw new ArgumentOutOfRangeException(nameof(part)),
        };
        return new TransformPoseTween(transform, part, default, default, start, end, duration);
    }

    private protected override void Write(float eased, bool final)
    {
        switch (part)
        {
            case PosePart.Rotation:
                transform.Rotation = final ? endRotation : Rotation.SlerpUnclamped(startRotation, endRotation, eased);
                return;
            case PosePart.LocalRotation:
                transform.LocalRotation = final ? endRotation : Rotation.SlerpUnclamped(startRotation, endRotation, eased);
                return;
            case PosePart.PositionY:
            {
                // Only the height eases; x and z are read fresh, so other motion on them is kept.
                var y = final ? end.X : start.X + (end.X - start.X) * eased;
                var p = transform.Position;
                transform.Position = new Vector3(p.X, y, p.Z);
                return;
            }
        }
        var value = final ? end : start + (end - start) * eased;
        switch (part)
        {
            case PosePart.Position: transform.Position = value; break;
            case PosePart.LocalPosition: transform.LocalPosition = value; break;
            case PosePart.LocalScale: transform.LocalScale = value; break;
        }
    }
}
