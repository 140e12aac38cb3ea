namespace Skyhook.Engine.Audio;

/// <summary>Where a mixed frame goes: a sound device, a WAV file. Called once a frame on the main thread.</summary>
public interface IAudioSink
{
    /// <summary>One frame of the mix; the span is reused after the call returns.</summary>
    void Write(ReadOnlySpan<short> samples);
}
