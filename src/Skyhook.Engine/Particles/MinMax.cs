using Skyhook.Engine.Services;

namespace Skyhook.Engine.Particles;

/// <summary>A value drawn uniformly between two constants each time it is used (equal ends: a constant).</summary>
[Serializable]
public sealed class MinMax
{
    public float min;
    public float max;

    public MinMax() { }

    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public MinMax(float constant) : this(constant, constant) { }

    public float Sample(RandomSource random) => min == max ? min : random.Range(Math.Min(min, max), Math.Max(min, max));

    public override string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}
