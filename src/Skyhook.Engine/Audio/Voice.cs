namespace Skyhook.Engine.Audio;

/// <summary>One sound playing: a stretch of samples read at a rate (pitch), with a gain and an optional delay before it starts.</summary>
internal struct Voice
{
    public float[]? Samples;
    public double Position;
    public float Rate;
    public float Gain;
    public int Delay;
    public bool Loop;

    public readonly bool Active => Samples is not null;

    /// <summary>Moves on by <paramref name="samples"/> without making them, as if they had been heard.</summary>
    public void Skip(int samples)
    {
        int wait = Math.Min(Delay, samples);
        Delay -= wait;
        Position += Rate * (double)(samples - wait);
        int length = Samples!.Length;
        if (Loop) Position %= length;
        else if (Position >= length - 1) Samples = null;
    }

    /// <summary>Adds this voice's next samples to <paramref name="mix"/>; returns false once it has ended.</summary>
    public bool MixInto(Span<float> mix)
    {
        var samples = Samples!;
        int length = samples.Length;
        int i = 0;
        if (Delay > 0)
        {
            int wait = Math.Min(Delay, mix.Length);
            Delay -= wait;
            i = wait;
        }
        for (; i < mix.Length; i++)
        {
            int index = (int)Position;
            if (Loop)
            {
                if (index >= length) { Position -= length; index -= length; }
            }
            else if (index >= length - 1)
            {
                Samples = null;
                return false;
            }
            float fraction = (float)(Position - index);
            int next = index + 1 < length ? index + 1 : 0; // only a loop reaches its end here, and reads on from its start
            mix[i] += Gain * (samples[index] + (samples[next] - samples[index]) * fraction);
            Position += Rate;
        }
        return true;
    }
}
