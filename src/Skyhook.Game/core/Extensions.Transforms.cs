/*
 * Writes position, rotation, Euler angles and scale through the Transform of a component or scene
 * object. Whole values are assigned straight to the property; partial forms go through Merge,
 * where null means keep the current component. Hence 0 is a real value to write, and a partial
 * call with no arguments writes back what it read. The Rescale forms also return their receiver,
 * so calls can be chained.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

// Transform setters: whole, two-component (z becomes 0) and partial forms. A partial write reads
// the property once, replaces the given components and writes the vector back once.
public static partial class Extensions
{
    public static void SetPosition(this Component c, Vector3 position) => c.Transform.Position = position;
    /// <summary>
    /// Moves the object to z = 0 whatever its depth was; to keep z, pass x and y as floats to the
    /// partial form.
    /// </summary>
    public static void SetPosition(this Component c, Vector2 position) => c.Transform.Position = new Vector3(position.X, position.Y, 0f);
    public static void SetPosition(this Component c, float? x = null, float? y = null, float? z = null) =>
        c.Transform.Position = Merge(c.Transform.Position, x, y, z);

    public static void SetLocalPosition(this Component c, Vector3 position) => c.Transform.LocalPosition = position;
    public static void SetLocalPosition(this Component c, Vector2 position) => c.Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
    public static void SetLocalPosition(this Component c, float? x = null, float? y = null, float? z = null) =>
        c.Transform.LocalPosition = Merge(c.Transform.LocalPosition, x, y, z);

    public static void SetRotation(this Component c, Quaternion rotation) => c.Transform.Rotation = rotation;
    /// <summary>
    /// Converts the angles to a quaternion first, whereas SetEulerAngles hands them to the
    /// transform's own angle property.
    /// </summary>
    public static void SetRotation(this Component c, Vector3 eulerAngles) => c.Transform.Rotation = Rotation.Euler(eulerAngles);
    public static void SetLocalRotation(this Component c, Quaternion rotation) => c.Transform.LocalRotation = rotation;
    public static void SetLocalRotation(this Component c, Vector3 eulerAngles) => c.Transform.LocalRotation = Rotation.Euler(eulerAngles);

    /// <summary>
    /// The components left out are rewritten with the angles the property reads back at this
    /// moment.
    /// </summary>
    public static void SetEulerAngles(this Component c, float? x = null, float? y = null, float? z = null) =>
        c.Transform.EulerAngles = Merge(c.Transform.EulerAngles, x, y, z);
    public static void SetEulerAngles(this SceneObject obj, float? x = null, float? y = null, float? z = null) =>
        obj.Transform.EulerAngles = Merge(obj.Transform.EulerAngles, x, y, z);
    public static void SetEulerAngles(this Component c, Vector3 eulerAngles) => c.Transform.EulerAngles = eulerAngles;

    public static void SetLocalEulerAngles(this Component c, float? x = null, float? y = null, float? z = null) =>
        c.Transform.LocalEulerAngles = Merge(c.Transform.LocalEulerAngles, x, y, z);
    public static void SetLocalEulerAngles(this Component c, Vector3 eulerAngles) => c.Transform.LocalEulerAngles = eulerAngles;

    public static SceneObject Rescale(this SceneObject obj, float? x = null, float? y = null, float? z = null)
    {
        obj.Transform.LocalScale = Merge(obj.Transform.LocalScale, x, y, z);
        return obj;
    }

    /// <summary>
    /// Arguments fill x first: Rescale(2f) on scale (1, 1, 1) gives (2, 1, 1), not a uniform scale.
    /// T keeps the caller's own type in the returned value.
    /// </summary>
    public static T Rescale<T>(this T c, float? x = null, float? y = null, float? z = null) where T : Component
    {
        c.Transform.LocalScale = Merge(c.Transform.LocalScale, x, y, z);
        return c;
    }

    public static SceneObject Rescale(this SceneObject obj, Vector3 scale)
    {
        obj.Transform.LocalScale = scale;
        return obj;
    }

    public static T Rescale<T>(this T c, Vector3 scale) where T : Component
    {
        c.Transform.LocalScale = scale;
        return c;
    }

    /// <summary>
    /// With current (1, 2, 3), y = 0 and the rest null, the result is (1, 0, 3).
    /// </summary>
    private static Vector3 Merge(Vector3 current, float? x, float? y, float? z) =>
        new(x ?? current.X, y ?? current.Y, z ?? current.Z);
}
