namespace Skyhook.Desktop.Audio;

/// <summary>
/// Stretches blocks of sound in time by linear interpolation, block after block without a seam:
/// at a <see cref="Speed"/> of 0.5 every block comes out twice as long (and an octave lower).
/// </summary>
public sealed class SoundStretch
{
    private double speed = 1;
    // Where the next output sample reads, counted from the next block's start; -1 is the last block's last sample.
    private double phase;
    private short lastSample;

    /// <summary>Input samples consumed per output sample; 1 passes sound through unchanged.</summary>
    public double Speed
    {
        get => speed;
        set => speed = value > 0 && value < 1 ? value : 1;
    }

    public bool IsPlain => speed >= 0.999;

    /// <summary>Writes the stretched block into <paramref name="into"/> and returns how many samples it holds.</summary>
    public int Stretch(ReadOnlySpan<short> samples, Span<short> into)
    {
        if (samples.Length == 0) return 0;
        double x = phase;
        int count = 0;
        while (x <= samples.Length - 1 && count < into.Length)
        {
            int i = (int)Math.Floor(x);
            double f = x - i;
            double a = i < 0 ? lastSample : samples[i];
            double b = i + 1 < samples.Length ? samples[i + 1] : samples[i];
            into[count++] = (short)Math.Round(a + (b - a) * f);
            x += speed;
        }
        phase = x - samples.Length;
        lastSample = samples[^1];
        return count;
    }
}
