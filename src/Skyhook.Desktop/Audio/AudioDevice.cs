using Raylib_cs;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Audio;

/// <summary>
/// Plays the mix through one Raylib audio stream. The mix arrives a frame at a time and is
/// passed on in whole stream buffers, never more than one buffer a call (more makes Raylib drop
/// the rest). Without a working device there is no instance at all: the game plays silent.
/// </summary>
internal sealed unsafe class AudioDevice : IAudioSink, IDisposable
{
    /// <summary>Two game frames: the stream's buffer, set before it is made so the size is known.</summary>
    public const int BufferFrames = AudioFormat.FrameSamples * 2;

    // A window that falls behind must not build up seconds of delay: beyond four buffers the oldest sound goes.
    private const int MaxPending = BufferFrames * 4;

    private readonly AudioStream stream;
    private readonly short[] pending = new short[MaxPending];
    private int count;
    private int buffersFed;
    private bool failed;

    private AudioDevice(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the default device and a stream on it; null, after one log line, when there is none that works.</summary>
    public static AudioDevice? TryOpen()
    {
        try
        {
            // Raylib's own report of a missing device would be a second line; ours says what it means for the player.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened; the game plays without sound.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, AudioFormat.BitsPerSample, AudioFormat.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("The sound device refused a sound stream; the game plays without sound.");
                return null;
            }
            Raylib.PlayAudioStream(stream);
            Log.Debug($"sound: device open, {AudioFormat.SampleRate} Hz, buffers of {BufferFrames} samples");
            return new AudioDevice(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Sound is not available ({e.Message}); the game plays without sound.");
            return null;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>
    /// The game's speed against real time. Below 1 the game makes fewer frames of sound a second
    /// than the device plays, so each frame is stretched to fill its real time (and sounds lower,
    /// as slowed sound does) instead of leaving the device to run dry between frames.
    /// </summary>
    public double Speed { get => stretch.Speed; set => stretch.Speed = value; }

    private readonly SoundStretch stretch = new();
    private readonly short[] stretched = new short[AudioFormat.FrameSamples * 3];

    public void Write(ReadOnlySpan<short> samples)
    {
        if (stretch.IsPlain) Pass(samples);
        else Pass(stretched.AsSpan(0, stretch.Stretch(samples, stretched)));
    }

    private void Pass(ReadOnlySpan<short> samples)
    {
        if (failed) return;
        int overflow = count + samples.Length - MaxPending;
        if (overflow > 0) Drop(overflow);
        samples.CopyTo(pending.AsSpan(count));
        count += samples.Length;
        Feed();
    }

    /// <summary>Hands over every whole buffer the stream has room for.</summary>
    private void Feed()
    {
        try
        {
            while (count >= BufferFrames && Raylib.IsAudioStreamProcessed(stream))
            {
                fixed (short* start = pending) Raylib.UpdateAudioStream(stream, start, BufferFrames);
                Drop(BufferFrames);
                buffersFed++;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or AccessViolationException)
        {
            failed = true;
            Log.Warning($"The sound device stopped working ({e.Message}); the game goes on without sound.");
        }
    }

    private void Drop(int samples)
    {
        samples = Math.Min(samples, count);
        Array.Copy(pending, samples, pending, 0, count - samples);
        count -= samples;
    }

    public void Dispose()
    {
        Log.Debug($"sound: {buffersFed} buffers played");
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
