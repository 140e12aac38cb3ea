using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Sound mixed in code one fixed frame at a time at the end of every engine frame: the named
/// sounds started by <see cref="Play"/> and <see cref="Loop"/> and the sources that make their
/// samples as they go, scaled by the player's volume and handed to every sink (a sound device, a
/// WAV file). Driven by the game clock, not the wall clock, so the same play gives the same mix;
/// once made, a frame's mix allocates nothing.
/// </summary>
public sealed class AudioMixer : IFrameStage
{
    private const int VoiceCount = 24;
    // Master gain moves to a new volume over about 20 ms rather than jumping (a jump clicks).
    private static readonly float MasterSmoothing = 1f - MathF.Exp(-1f / (0.02f * AudioFormat.SampleRate));

    private readonly Voice[] voices = new Voice[VoiceCount];
    private readonly float[] mix = new float[AudioFormat.FrameSamples];
    private readonly float[] effects = new float[AudioFormat.FrameSamples];
    private readonly short[] pcm = new short[AudioFormat.FrameSamples];
    private readonly List<IAudioSink> sinks = new();
    private readonly List<ISoundSource> sources = new();
    private readonly Dictionary<string, Entry> sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private float master;
    private float musicGain;
    private float effectsGain;
    private int framesMixed;

    internal AudioMixer(SettingsStore settings)
    {
        Settings = new SoundSettings(settings);
        master = TargetMaster();
        musicGain = Settings.MusicVolume / 100f;
        effectsGain = Settings.EffectsVolume / 100f;
    }

    public SoundSettings Settings { get; }

    /// <summary>
    /// The block a sound asked for now sounds in, counting mixed frames from 1: during a frame,
    /// that frame; between frames, the next one. It is the game's frame count as long as the game
    /// has not been paused (paused frames are mixed too, so the sound goes on), and always the
    /// sound's place in an --audio-out file: block n starts at sample (n − 1) × 735.
    /// </summary>
    public int SoundingFrame => framesMixed + 1;

    /// <summary>Raised as <see cref="Play"/> starts a sound, with its name and the frame it sounds from (<see cref="SoundingFrame"/>); for tools and tests.</summary>
    public event Action<string, int>? SoundStarted;

    public void AddSink(IAudioSink sink) => sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));

    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    /// <summary>Makes <paramref name="sound"/> playable by its name; a name is given once.</summary>
    public void Add(NamedSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!sounds.TryAdd(sound.Name, new Entry(sound)))
            throw new ArgumentException($"a sound named '{sound.Name}' is already in the mixer", nameof(sound));
    }

    public bool Has(string name) => sounds.ContainsKey(name);

    /// <summary>Adds a source; it is mixed from this frame on, after every voice.</summary>
    public void AddSource(ISoundSource source) => sources.Add(source ?? throw new ArgumentNullException(nameof(source)));

    /// <summary>
    /// Starts the named sound at the start of this frame's block (after its delay), read at
    /// <paramref name="rate"/> (2 is an octave up). A repeat closer to the last start than the
    /// sound's gap plays once. A name the mixer does not hold stays silent and is reported once.
    /// <paramref name="gain"/> (0 to 1) softens this one start: several of a sound at once stay under the limiter.
    /// </summary>
    public void Play(string name, float rate = 1f, float gain = 1f)
    {
        if (!Find(name, out var entry)) return;
        int frame = SoundingFrame;
        var sound = entry.Sound;
        if (sound.MinimumGapFrames > 0 && entry.LastStart != int.MinValue && frame - entry.LastStart < sound.MinimumGapFrames) return;
        if (!float.IsFinite(rate) || rate <= 0f) rate = 1f;
        int slot = FreeVoice();
        if (slot < 0) return;
        entry.LastStart = frame;
        if (!float.IsFinite(gain)) gain = 1f;
        voices[slot] = new Voice { Samples = sound.Samples, Rate = rate, Gain = Math.Clamp(gain, 0f, 1f), Delay = entry.DelaySamples };
        SoundStarted?.Invoke(name, frame);
    }

    /// <summary>Plays the named sound round and round from this frame's block on; other sounds never take its voice.</summary>
    public void Loop(string name)
    {
        if (!Find(name, out var entry)) return;
        int slot = FreeVoice();
        if (slot >= 0) voices[slot] = new Voice { Samples = entry.Sound.Samples, Rate = 1f, Gain = 1f, Loop = true };
    }

    /// <summary>Stops every loop of the named sound (a change of music); other sounds play on.</summary>
    public void StopLoop(string name)
    {
        if (!sounds.TryGetValue(name, out var entry)) return;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && voices[i].Loop && ReferenceEquals(voices[i].Samples, entry.Sound.Samples)) voices[i] = default;
    }

    private bool Find(string name, out Entry entry)
    {
        if (sounds.TryGetValue(name, out entry!)) return true;
        if (reportedUnknown.Add(name)) Log.Warning($"No sound named '{name}' in the mixer; it stays silent.");
        return false;
    }

    /// <summary>A silent slot, else the sound closest to its end gives way; a loop is never taken (-1 when only loops play).</summary>
    private int FreeVoice()
    {
        int best = -1;
        double bestLeft = double.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Active) return i;
            if (voices[i].Loop) continue;
            double left = (voices[i].Samples!.Length - voices[i].Position) / voices[i].Rate;
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }

    private float TargetMaster() => Settings.Muted ? 0f : Settings.Volume / 100f;

    void IFrameStage.RunStage() => MixFrame();

    // What plays carries over a scene change: a sound does not belong to a scene.
    void IFrameStage.OnSceneUnloaded() { }

    /// <summary>Mixes this frame's block and hands it to the sinks.</summary>
    internal void MixFrame()
    {
        if (sinks.Count == 0)
        {
            SkipFrame();
            return;
        }
        var block = mix.AsSpan();
        block.Clear();
        // Loops are the music and take the music volume; everything else (sounds played, sources) the effects volume.
        for (int v = 0; v < voices.Length; v++)
            if (voices[v].Active && voices[v].Loop) voices[v].MixInto(block);
        Ramp(block, ref musicGain, Settings.MusicVolume / 100f);
        var rest = effects.AsSpan();
        rest.Clear();
        for (int v = 0; v < voices.Length; v++)
            if (voices[v].Active && !voices[v].Loop) voices[v].MixInto(rest);
        for (int i = 0; i < sources.Count; i++) sources[i].MixInto(rest);
        Ramp(rest, ref effectsGain, Settings.EffectsVolume / 100f);
        for (int i = 0; i < block.Length; i++) block[i] += rest[i];

        float target = TargetMaster();
        for (int i = 0; i < block.Length; i++)
        {
            master += (target - master) * MasterSmoothing;
            if (MathF.Abs(target - master) < 1e-4f) master = target; // settled: inaudibly close, and mute becomes true silence
            pcm[i] = ToPcm(Limit(block[i] * master));
        }
        framesMixed++;
        ReadOnlySpan<short> frame = pcm;
        foreach (var sink in sinks) sink.Write(frame);
    }

    /// <summary>
    /// With nobody listening (tests, tools) the frame's samples are not made, but time moves on
    /// for every sound, so a listener added later hears each one where it would be.
    /// </summary>
    private void SkipFrame()
    {
        for (int v = 0; v < voices.Length; v++)
            if (voices[v].Active) voices[v].Skip(AudioFormat.FrameSamples);
        for (int i = 0; i < sources.Count; i++) sources[i].Skip();
        master = TargetMaster();
        musicGain = Settings.MusicVolume / 100f;
        effectsGain = Settings.EffectsVolume / 100f;
        framesMixed++;
    }

    /// <summary>Scales a block by a gain that moves from where it was to <paramref name="target"/> across the block: a new volume never clicks.</summary>
    private static void Ramp(Span<float> block, ref float gain, float target)
    {
        float step = (target - gain) / block.Length;
        for (int i = 0; i < block.Length; i++) block[i] *= gain + step * (i + 1);
        gain = target;
    }

    /// <summary>Clean up to ±0.8, then a gentle knee that never passes ±1: loud moments squash instead of cracking.</summary>
    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float over = (a - 0.8f) / 0.2f;
        float knee = 0.8f + 0.2f * over / (1f + over);
        return x < 0f ? -knee : knee;
    }

    private static short ToPcm(float x) => (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);

    private sealed class Entry(NamedSound sound)
    {
        public readonly NamedSound Sound = sound;
        public readonly int DelaySamples = Synth.Samples(sound.DelaySeconds);
        public int LastStart = int.MinValue;
    }
}
