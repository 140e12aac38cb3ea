namespace Skyhook.Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code: tones with an attack and an exponential decay, swept
/// sines and filtered noise. Noise comes from its own fixed generator, never from the game's
/// random source, so making sounds cannot change how a game plays out.
/// </summary>
public static class Synth
{
    public const float Rate = AudioFormat.SampleRate;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public enum Wave { Sine, Triangle, Square, Bell }

    /// <summary>
    /// Scales <paramref name="samples"/> in place so their largest magnitude is <paramref name="peak"/>,
    /// so a mix's balance is set by the peaks chosen and not by how loud a recipe came out.
    /// </summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        float largest = 0f;
        foreach (var s in samples) largest = MathF.Max(largest, MathF.Abs(s));
        if (largest > 0f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= peak / largest;
        return samples;
    }

    /// <summary>Adds a note to <paramref name="into"/>, wrapping round its end when <paramref name="wrap"/> (loops stay seamless).</summary>
    public static void Note(float[] into, float start, float length, float frequency, float gain, Wave wave,
        float attack = 0.005f, float decay = 0.2f, bool wrap = false)
    {
        int first = Samples(start), count = Samples(length);
        float phase = 0f, step = frequency / Rate;
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            float envelope = (t < attack ? t / attack : 1f) * MathF.Exp(-t / decay);
            // The last 5 ms fade out, so a note cut at its length does not click.
            float tail = (count - i) / Rate;
            if (tail < 0.005f) envelope *= tail / 0.005f;
            int at = first + i;
            if (wrap) at %= into.Length;
            else if (at >= into.Length) break;
            into[at] += gain * envelope * Shape(wave, phase);
            phase += step;
            if (phase >= 1f) phase -= 1f;
        }
    }

    /// <summary>A sine gliding exponentially from one frequency to another over its length.</summary>
    public static void Sweep(float[] into, float start, float length, float from, float to, float gain, float attack, float decay)
    {
        int first = Samples(start), count = Samples(length);
        float phase = 0f;
        for (int i = 0; i < count && first + i < into.Length; i++)
        {
            float t = i / Rate;
            float frequency = from * MathF.Pow(to / from, (float)i / count);
            float envelope = (t < attack ? t / attack : 1f) * MathF.Exp(-t / decay);
            into[first + i] += gain * envelope * MathF.Sin(2f * MathF.PI * phase);
            phase += frequency / Rate;
            if (phase >= 1f) phase -= 1f;
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off glides from one frequency to another.</summary>
    public static void Noise(float[] into, float start, float length, float cutoffFrom, float cutoffTo, float gain,
        float attack, float decay, uint seed, float flutter = 0f)
    {
        int first = Samples(start), count = Samples(length);
        uint state = seed | 1u;
        float low = 0f;
        for (int i = 0; i < count && first + i < into.Length; i++)
        {
            float t = i / Rate;
            float cutoff = cutoffFrom * MathF.Pow(cutoffTo / cutoffFrom, (float)i / count);
            float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state >> 8) / 8388608f - 1f;
            low += k * (white - low);
            float envelope = (t < attack ? t / attack : 1f) * MathF.Exp(-t / decay);
            if (flutter > 0f) envelope *= 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * flutter * t);
            into[first + i] += gain * envelope * low;
        }
    }

    private static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        // Three odd harmonics: square-like, without the harsh edges of a true square.
        Wave.Square => 0.8f * (MathF.Sin(2f * MathF.PI * phase) + MathF.Sin(6f * MathF.PI * phase) / 3f + MathF.Sin(10f * MathF.PI * phase) / 5f),
        _ => MathF.Sin(2f * MathF.PI * phase) + 0.35f * MathF.Sin(2f * MathF.PI * 2.76f * phase) + 0.12f * MathF.Sin(2f * MathF.PI * 5.4f * phase),
    };
}
