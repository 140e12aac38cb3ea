using System.Numerics;
using Skyhook.Engine.Core.Facades;

// Random helpers. GaussianRandom restarts its own generator from baseSeed on every call, so it
// is a fixed function of its range; the others draw from the engine's one seeded source, so a
// replay with the same seed draws the same values.
public static partial class Extensions
{
    private const float TwoToMinus63 = 1.0842022e-19f;

    /// <summary>The sum of <paramref name="range"/> terms in [−1, 1] from an xorshift generator started at <see cref="baseSeed"/>.</summary>
    public static float GaussianRandom(this int range)
    {
        ulong state = baseSeed;
        float sum = 0f;
        for (int i = 0; i < range; i++)
        {
            ulong x = state;
            x ^= x << 13;
            x ^= x << 17;
            x ^= x << 5;
            long product = unchecked((long)(state * x));
            sum += product * TwoToMinus63;
            state = x;
        }
        return sum;
    }

    /// <summary>Replaces each component of <paramref name="vec"/> with a draw between the bounds (both included), x then y then z.</summary>
    public static void Rand(this ref Vector3 vec, Vector3 min, Vector3 max)
    {
        vec.X = Rng.Range(min.X, max.X);
        vec.Y = Rng.Range(min.Y, max.Y);
        vec.Z = Rng.Range(min.Z, max.Z);
    }

    /// <summary>Fisher–Yates in place: n − 1 draws for n items, none for 0 or 1.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int j = Rng.Range(i, n);
            T atI = list[i];
            T atJ = list[j];
            list[i] = atJ;
            list[j] = atI;
        }
    }
}
