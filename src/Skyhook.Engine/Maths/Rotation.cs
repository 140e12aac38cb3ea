using System.Numerics;

namespace Skyhook.Engine.Maths;

/// <summary>
/// Rotations in the engine's convention: left-handed, y up, +z forward, Euler degrees applied
/// z first, then x, then y, and a positive x angle pitches the nose down.
/// </summary>
public static class Rotation
{
    // Below this cos(x) the x angle is treated as exactly ±90°, where y and z turn about the same axis.
    private const float GimbalLockCos = 1e-6f;

    /// <summary>The rotation that turns by z, then x, then y degrees about the fixed axes.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        Vector3 half = degrees * (Mathf.Deg2Rad * 0.5f);
        var qx = new Quaternion(MathF.Sin(half.X), 0f, 0f, MathF.Cos(half.X));
        var qy = new Quaternion(0f, MathF.Sin(half.Y), 0f, MathF.Cos(half.Y));
        var qz = new Quaternion(0f, 0f, MathF.Sin(half.Z), MathF.Cos(half.Z));
        // System.Numerics' * is the Hamilton product: the right operand acts first.
        return qy * qx * qz;
    }

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>
    /// Euler degrees of <paramref name="rotation"/>, each in [0, 360), such that <see cref="Euler(Vector3)"/>
    /// gives the same rotation back. At x = ±90° only y and z together are defined; z is then 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        Quaternion q = NormalizeSafe(rotation);
        // Matrix entries of R = Ry·Rx·Rz (column vectors): row 1 is (cx·sz, cx·cz, −sx).
        float r10 = 2f * (q.X * q.Y + q.Z * q.W);
        float r11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
        float r12 = 2f * (q.Y * q.Z - q.X * q.W);
        float cosX = MathF.Sqrt(r10 * r10 + r11 * r11);
        // atan2 stays accurate near ±90°, where asin(−r12) would not.
        float x = MathF.Atan2(-r12, cosX);
        float z = cosX < GimbalLockCos ? 0f : MathF.Atan2(r10, r11);

        // y from what is left once x and z are undone: well conditioned even close to gimbal lock,
        // where reading it off the forward vector would divide noise by cos(x).
        float hx = x * 0.5f, hz = z * 0.5f;
        var qxz = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx)) * new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        Quaternion qy = q * Quaternion.Conjugate(qxz);
        float y = 2f * MathF.Atan2(qy.Y, qy.W);

        return new Vector3(WrapDegrees(x * Mathf.Rad2Deg), WrapDegrees(y * Mathf.Rad2Deg), WrapDegrees(z * Mathf.Rad2Deg));
    }

    /// <summary>Spherical interpolation along the shorter arc; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) => SlerpUnclamped(from, to, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside 0..1 carries on along the same great circle.</summary>
    public static Quaternion SlerpUnclamped(Quaternion from, Quaternion to, float t)
    {
        from = NormalizeSafe(from);
        to = NormalizeSafe(to);
        float dot = Quaternion.Dot(from, to);
        // q and −q are the same rotation; pick the one that is less than 180° away.
        if (dot < 0f)
        {
            to = Quaternion.Negate(to);
            dot = -dot;
        }
        if (dot > 0.9995f)
        {
            // Nearly equal: the sine weights lose precision, and a normalized lerp is indistinguishable.
            return NormalizeSafe(new Quaternion(
                from.X + (to.X - from.X) * t,
                from.Y + (to.Y - from.Y) * t,
                from.Z + (to.Z - from.Z) * t,
                from.W + (to.W - from.W) * t));
        }
        float theta = MathF.Acos(dot);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return NormalizeSafe(new Quaternion(
            wa * from.X + wb * to.X,
            wa * from.Y + wb * to.Y,
            wa * from.Z + wb * to.Z,
            wa * from.W + wb * to.W));
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit length).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float lengthSquared = axis.LengthSquared();
        if (lengthSquared < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSquared), degrees * Mathf.Deg2Rad);
    }

    /// <summary>The smallest angle in degrees that turns <paramref name="a"/> into <paramref name="b"/>, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion d = Quaternion.Conjugate(NormalizeSafe(a)) * NormalizeSafe(b);
        float vectorLength = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // atan2 keeps small angles exact where acos of a dot product near 1 would round them away.
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The rotation whose forward (+z) points along <paramref name="forward"/> and whose up lies in the plane
    /// of forward and <paramref name="up"/>. Identity for a zero forward; another up is chosen when the two are parallel.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float forwardLength = forward.Length();
        if (forwardLength < 1e-6f) return Quaternion.Identity;
        Vector3 f = forward / forwardLength;
        Vector3 right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any right works, keep one that varies smoothly for near-vertical looks.
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f);
        }
        right = Vector3.Normalize(right);
        Vector3 trueUp = Vector3.Cross(f, right);
        // Matrix4x4 uses row vectors: the rows are the images of the x, y and z axes.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return NormalizeSafe(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fl = from.Length(), tl = to.Length();
        if (fl < 1e-6f || tl < 1e-6f) return Quaternion.Identity;
        Vector3 a = from / fl, b = to / tl;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis at right angles will do.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return NormalizeSafe(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    public static Quaternion Inverse(Quaternion rotation) => Quaternion.Inverse(rotation);

    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    /// <summary>Where the rotation points +z (the nose).</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);

    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Wraps degrees into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float wrapped = Mathf.Repeat(degrees, 360f);
        // Normalises −0 to 0 so printed and compared angles stay tidy.
        return wrapped == 0f ? 0f : wrapped;
    }

    /// <summary>Unit-length copy; identity for a zero (uninitialised) quaternion so callers never get NaN.</summary>
    public static Quaternion NormalizeSafe(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (lengthSquared < 1e-20f) return Quaternion.Identity;
        float inv = 1f / MathF.Sqrt(lengthSquared);
        return new Quaternion(q.X * inv, q.Y * inv, q.Z * inv, q.W * inv);
    }
}
