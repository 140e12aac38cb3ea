/*
 * Quaternion helpers in which the three-float Euler packs its angles for the vector overload and
 * Rotate relies on System.Numerics.
 */
using System.Numerics;

namespace Skyhook.Engine;

// Placeholder: the math helper replaces this file.
public static class Rotation
{
    public static Quaternion Euler(Vector3 degrees) => throw new NotImplementedException();
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));
    public static Vector3 ToEuler(Quaternion rotation) => throw new NotImplementedException();
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) => throw new NotImplementedException();
    /// <summary>
    /// Expects a unit quaternion; other lengths generally distort the vector as well.
    /// </summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);
}
