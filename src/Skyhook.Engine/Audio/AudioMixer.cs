namespace Skyhook.Engine.Audio;

/// <summary>
/// The game's sound, mixed in code one fixed frame at a time at the end of every engine frame:
/// the music loop, the engine and magnet hums and the one-shot cues, scaled by the player's
/// volume and handed to every sink (a sound device, a WAV file). Driven by the game clock, not the
/// wall clock, so the same play gives the same mix; once made, a frame's mix allocates nothing.
/// </summary>
public sealed partial class AudioMixer : IFrameStage
{
    private const int VoiceCount = 24;
    private const int MusicVoice = 0;
    // Master gain moves to a new volume over about 20 ms rather than jumping (a jump clicks).
    private static readonly float MasterSmoothing = 1f - MathF.Exp(-1f / (0.02f * AudioFormat.SampleRate));
    private const float LoseDelaySeconds = 0.6f;

    private readonly SoundBank bank = SoundBank.Shared;
    private readonly Voice[] voices = new Voice[VoiceCount];
    private readonly float[] mix = new float[AudioFormat.FrameSamples];
    private readonly float[] effects = new float[AudioFormat.FrameSamples];
    private readonly short[] pcm = new short[AudioFormat.FrameSamples];
    private readonly List<IAudioSink> sinks = new();
    private readonly int[] lastStartFrame = new int[Enum.GetValues<SoundCue>().Length];
    private float master;
    private float musicGain;
    private float effectsGain;
    private int framesMixed;

    internal AudioMixer(SettingsStore settings)
    {
        Settings = new SoundSettings(settings);
        Array.Fill(lastStartFrame, int.MinValue);
        voices[MusicVoice] = new Voice { Samples = bank.Music, Rate = 1f, Gain = 1f, Loop = true };
        master = TargetMaster();
        musicGain = Settings.MusicVolume / 100f;
        effectsGain = Settings.EffectsVolume / 100f;
    }

    public SoundSettings Settings { get; }

    /// <summary>
    /// The block a cue asked for now sounds in, counting mixed frames from 1: during a frame,
    /// that frame; between frames, the next one. It is the game's frame count as long as the game
    /// has not been paused (paused frames are mixed too, so the sound goes on), and always the
    /// cue's place in an --audio-out file: block n starts at sample (n − 1) × 735.
    /// </summary>
    public int SoundingFrame => framesMixed + 1;

    /// <summary>Raised as a cue starts playing, with the frame it sounds from (<see cref="SoundingFrame"/>); for tools and tests.</summary>
    public event Action<SoundCue, int>? CueStarted;

    public void AddSink(IAudioSink sink) => sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));

    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    public void Post(SoundCue cue)
    {
        switch (cue)
        {
            case SoundCue.Score: PostScore(10); break;
            case SoundCue.Lose: Start(cue, 1f, Synth.Samples(LoseDelaySeconds), minimumGapFrames: 60); break;
            case SoundCue.Crash: Start(cue, 1f, 0, minimumGapFrames: 60); break;
            case SoundCue.Win: Start(cue, 1f, 0, minimumGapFrames: 60); break;
            case SoundCue.Catch: Start(cue, 1f, 0, minimumGapFrames: 1); break;
            case SoundCue.KnockOff: Start(cue, 1f, 0, minimumGapFrames: 1); break;
            case SoundCue.Parachute: Start(cue, 1f, 0, minimumGapFrames: 1); break;
            default: throw new ArgumentOutOfRangeException(nameof(cue), cue, "not a sound cue");
        }
    }

    /// <summary>
    /// The ding rises a fifth for every doubling of the points (10 rings at its own pitch, 20 a
    /// fifth higher), within an octave below and an octave and a half above.
    /// </summary>
    public void PostScore(int points)
    {
        float semitones = Math.Clamp(7f * MathF.Log2(Math.Max(points, 1) / 10f), -12f, 19f);
        Start(SoundCue.Score, MathF.Pow(2f, semitones / 12f), 0, minimumGapFrames: 0);
    }

    /// <summary>
    /// Starts a voice at the start of this frame's block. Repeats of a cue closer together than
    /// its gap (several parachutes opening in one frame, a crash reported twice) play once.
    /// </summary>
    private void Start(SoundCue cue, float rate, int delay, int minimumGapFrames)
    {
        int frame = SoundingFrame;
        ref int last = ref lastStartFrame[(int)cue];
        if (minimumGapFrames > 0 && last != int.MinValue && frame - last < minimumGapFrames) return;
        last = frame;
        voices[FreeVoice()] = new Voice { Samples = bank.For(cue), Rate = rate, Gain = 1f, Delay = delay, Cue = cue };
        CueStarted?.Invoke(cue, frame);
    }

    /// <summary>A silent slot, else the cue closest to its end gives way; the music is never taken.</summary>
    private int FreeVoice()
    {
        int best = -1;
        double bestLeft = double.MaxValue;
        for (int i = 1; i < voices.Length; i++)
        {
            if (!voices[i].Active) return i;
            double left = (voices[i].Samples!.Length - voices[i].Position) / voices[i].Rate;
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }

    private float TargetMaster() => Settings.Muted ? 0f : Settings.Volume / 100f;

    void IFrameStage.RunStage() => MixFrame();

    // Music and cues carry over a scene change; the hums stop on their own without their calls.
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
        if (voices[MusicVoice].Active) voices[MusicVoice].MixInto(block);
        Ramp(block, ref musicGain, Settings.MusicVolume / 100f);
        var rest = effects.AsSpan();
        rest.Clear();
        for (int v = MusicVoice + 1; v < voices.Length; v++)
            if (voices[v].Active) voices[v].MixInto(rest);
        MixHums(rest);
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
    /// for every sound, so a listener added later hears the music and cues where they would be.
    /// </summary>
    private void SkipFrame()
    {
        for (int v = 0; v < voices.Length; v++)
            if (voices[v].Active) voices[v].Skip(AudioFormat.FrameSamples);
        SkipHums();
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
}
