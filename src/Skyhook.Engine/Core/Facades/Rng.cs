namespace Skyhook.Engine.Core.Facades;

/// <summary>The running engine's one seedable random source.</summary>
public static class Rng
{
    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Random.Range(minInclusive, maxExclusive);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Runtime.Current.Random.Value;

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) => Runtime.Current.Random.Range(minInclusive, maxInclusive);

    /// <summary>A uniformly random rotation.</summary>
    public static System.Numerics.Quaternion RotationUniform => Runtime.Current.Random.RotationUniform;
}
