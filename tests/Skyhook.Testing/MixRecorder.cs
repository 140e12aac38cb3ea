using Skyhook.Engine.Audio;

namespace Skyhook.Testing;

/// <summary>Keeps every mixed sample of a runtime, so tests can compare two runs sample by sample.</summary>
public sealed class MixRecorder : IAudioSink
{
    public List<short> Samples { get; } = new();

    public void Write(ReadOnlySpan<short> samples)
    {
        foreach (var s in samples) Samples.Add(s);
    }

    /// <summary>Samples of frame <paramref name="frame"/> (counted from 1).</summary>
    public short[] Frame(int frame) => Samples.Skip((frame - 1) * AudioFormat.FrameSamples).Take(AudioFormat.FrameSamples).ToArray();

    /// <summary>Zero crossings a second of a stretch of samples: twice the pitch of a plain tone.</summary>
    public static double CrossingsPerSecond(ReadOnlySpan<int> samples)
    {
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 != samples[i] < 0) crossings++;
        return crossings * (double)AudioFormat.SampleRate / samples.Length;
    }

    /// <summary>The first frame (counted from 1) in which <paramref name="added"/> is not silent.</summary>
    public static int FirstSounding(int[] added) => Array.FindIndex(added, s => s != 0) / AudioFormat.FrameSamples + 1;
}
