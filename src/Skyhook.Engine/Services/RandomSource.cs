using System.Numerics;

namespace Skyhook.Engine.Services;

/// <summary>
/// The engine's one seedable random source. The generator is xoshiro128** seeded through splitmix64, written here
/// so a seed gives the same sequence in every process, on every platform and .NET version. Everything derived from
/// it uses only integer arithmetic, float add/multiply/divide and square roots (all exactly rounded), never
/// trigonometry, so replays stay bit-identical.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed)
    {
        Seed = seed;
        ulong mix = unchecked((ulong)(uint)seed);
        ulong a = SplitMix64(ref mix);
        ulong b = SplitMix64(ref mix);
        s0 = (uint)a; s1 = (uint)(a >> 32);
        s2 = (uint)b; s3 = (uint)(b >> 32);
        // An all-zero state would stay zero forever.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public int Seed { get; }

    /// <summary>Uniform in [min, max); min itself when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        return (int)((long)minInclusive + Below(span));
    }

    /// <summary>Uniform between the two bounds, both included (the bounds may come in either order).</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (minInclusive == maxInclusive) return minInclusive;
        float result = minInclusive + (maxInclusive - minInclusive) * Value;
        // Rounding in the line above may overshoot a bound by one step.
        float low = MathF.Min(minInclusive, maxInclusive), high = MathF.Max(minInclusive, maxInclusive);
        return result < low ? low : result > high ? high : result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform inside the ball of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed();
                if (x * x + y * y + z * z <= 1f) return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>Uniform on the sphere of radius 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed();
                float lengthSquared = x * x + y * y + z * z;
                // Points near the centre are rejected too: their direction is poorly resolved.
                if (lengthSquared <= 1f && lengthSquared >= 1e-4f)
                {
                    float length = MathF.Sqrt(lengthSquared);
                    return new Vector3(x / length, y / length, z / length);
                }
            }
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations: a uniform point on the unit 4-sphere.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed(), w = Signed();
                float lengthSquared = x * x + y * y + z * z + w * w;
                if (lengthSquared <= 1f && lengthSquared >= 1e-4f)
                {
                    float length = MathF.Sqrt(lengthSquared);
                    return new Quaternion(x / length, y / length, z / length, w / length);
                }
            }
        }
    }

    /// <summary>The next raw 32 bits.</summary>
    internal uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, span) without modulo bias (Lemire's multiply-and-reject).</summary>
    private uint Below(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private float Signed() => Value * 2f - 1f;

    private static uint RotateLeft(uint value, int bits) => (value << bits) | (value >> (32 - bits));

    private static ulong SplitMix64(ref ulong state)
    {
        unchecked
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
