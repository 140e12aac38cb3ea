namespace Skyhook.Engine.Audio;

/// <summary>
/// A stored sound the mixer starts by name, with how it starts: <see cref="MinimumGapFrames"/>
/// keeps repeats asked for close together (several at once, one reported twice) to a single
/// start, and <see cref="DelaySeconds"/> holds it back after it is asked for.
/// </summary>
public sealed class NamedSound
{
    public NamedSound(string name, float[] samples, int minimumGapFrames = 0, float delaySeconds = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < 2) throw new ArgumentException($"sound '{name}' needs at least two samples", nameof(samples));
        ArgumentOutOfRangeException.ThrowIfNegative(minimumGapFrames);
        if (!(delaySeconds >= 0f) || !float.IsFinite(delaySeconds)) throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "a delay is a finite number of seconds, 0 or more");
        Name = name;
        Samples = samples;
        MinimumGapFrames = minimumGapFrames;
        DelaySeconds = delaySeconds;
    }

    public string Name { get; }

    /// <summary>Mono samples at <see cref="AudioFormat.SampleRate"/>; shared, never written.</summary>
    public float[] Samples { get; }

    /// <summary>Frames that must pass between two starts; 0 lets every request start a voice.</summary>
    public int MinimumGapFrames { get; }

    public float DelaySeconds { get; }
}
