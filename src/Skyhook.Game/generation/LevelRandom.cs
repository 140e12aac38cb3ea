namespace Skyhook.Game.Generation;

/// <summary>
/// The generator's own random source (SplitMix64). Written out here rather than borrowed from
/// the runtime library, so a seed makes the same level on every machine and every .NET version:
/// only integer arithmetic, nothing that varies by platform.
/// </summary>
public sealed class LevelRandom
{
    private ulong state;

    public LevelRandom(ulong seed) => state = seed;

    /// <summary>One seed from several numbers, each mixed in turn, so neighbouring inputs give unrelated streams.</summary>
    public static ulong Mix(params long[] parts)
    {
        var h = 0x6A09E667F3BCC909UL;
        foreach (var part in parts) h = Scramble(h ^ (ulong)part);
        return h;
    }

    public ulong Next()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Scramble(state);
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>], both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"{max} is below {min}");
        var span = (ulong)((long)max - min + 1);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>True with a chance of <paramref name="perMille"/> in a thousand.</summary>
    public bool Chance(int perMille) => Range(0, 999) < perMille;

    private static ulong Scramble(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
