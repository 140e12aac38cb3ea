using Skyhook.Engine.Core;

namespace Skyhook.Engine.Audio;

/// <summary>The one format everything in the sound path speaks: 16-bit mono at 44.1 kHz, mixed one game frame at a time.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;
    public const int Channels = 1;
    public const int BitsPerSample = 16;

    /// <summary>Samples in one fixed frame of 1/60 s; 44100 divides evenly, so frames never drift against the sound.</summary>
    public const int FrameSamples = SampleRate / GameClock.FrameRate;
}
