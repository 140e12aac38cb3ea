namespace Skyhook.Engine;

// Placeholder: the services helper replaces this file.
public sealed class RandomSource
{
    private readonly System.Random random;
    public RandomSource(int seed) { random = new System.Random(seed); }
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    public float Value => (float)random.NextDouble();
}
