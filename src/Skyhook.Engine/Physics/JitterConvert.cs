using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Physics;

/// <summary>
/// The one place where Jitter2's math types meet System.Numerics. Both lay their vectors and
/// quaternions out as plain x, y, z (, w) floats, so the conversions are bit-exact copies.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Rotation part of a rotation (no scale) as Jitter's matrix.</summary>
    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());
}
