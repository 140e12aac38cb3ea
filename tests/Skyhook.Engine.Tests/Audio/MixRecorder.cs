using Skyhook.Engine.Audio;

namespace Skyhook.Engine.Tests.Audio;

/// <summary>Keeps every mixed sample of a runtime, so tests can compare two runs sample by sample.</summary>
internal sealed class MixRecorder : IAudioSink
{
    public List<short> Samples { get; } = new();

    public void Write(ReadOnlySpan<short> samples)
    {
        foreach (var s in samples) Samples.Add(s);
    }

    /// <summary>Samples of frame <paramref name="frame"/> (counted from 1).</summary>
    public short[] Frame(int frame) => Samples.Skip((frame - 1) * AudioFormat.FrameSamples).Take(AudioFormat.FrameSamples).ToArray();
}
