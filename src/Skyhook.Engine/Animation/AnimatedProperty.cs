namespace Skyhook.Engine.Animation;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position; key values [x, y, z].</summary>
    LocalPosition,
    /// <summary>Local Euler angles in degrees, interpolated per angle (so a key may turn past 180°); [x, y, z].</summary>
    LocalRotation,
    /// <summary>Local scale; [x, y, z].</summary>
    LocalScale,
    /// <summary>The object's active flag, held from key to key; [0] or [1].</summary>
    Active,
    /// <summary>The colour of the first component of the object that has one (a renderer, an image, a label); [r, g, b] or [r, g, b, a].</summary>
    Color,
}
