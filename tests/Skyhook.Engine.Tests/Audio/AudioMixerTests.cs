/*
 * Checks the mixer sample by sample, through runtimes stepped one frame at a time. Each step mixes
 * one block of AudioFormat.FrameSamples samples, and a MixRecorder added as a sink keeps them,
 * with its frames counted from 1. Most tests use Added, which runs the same frames with and
 * without an action and subtracts, so that only the action's sound is left. Others build a runtime
 * with WithSounds and step it themselves where they need to pause, mute or add a listener midway.
 */
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Engine.Tests.Services;

namespace Skyhook.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    // Sounds of the mixer's own, made here: one of each way a sound can be told to start.
    private static readonly NamedSound Tick = new("tick", Tone(0.1f, 880f));
    /// <summary>
    /// A gap of one frame: a second request within the same frame is dropped, one in the next frame
    /// plays.
    /// </summary>
    private static readonly NamedSound Blip = new("blip", Tone(0.2f, 660f), minimumGapFrames: 1);
    /// <summary>
    /// A gap of 60 frames: after a start at frame 10, the next possible one is at frame 70.
    /// </summary>
    private static readonly NamedSound Boom = new("boom", Tone(0.5f, 110f), minimumGapFrames: 60);
    /// <summary>
    /// The delay of 0.6 s is 36 frames at 60 a second.
    /// </summary>
    private static readonly NamedSound Late = new("late", Tone(0.3f, 440f), minimumGapFrames: 60, delaySeconds: 0.6f);
    /// <summary>
    /// The loop under the other sounds, exactly 60 frames long and quieter than they are.
    /// </summary>
    private static readonly NamedSound Bed = new("bed", Tone(1f, 220f, gain: 0.1f));

    /// <summary>
    /// Makes a sine note that fills its buffer, so a sound lasts as long as the seconds given here.
    /// </summary>
    private static float[] Tone(float seconds, float frequency, float gain = 0.3f)
    {
        var samples = new float[Synth.Samples(seconds)];
        Synth.Note(samples, 0f, seconds, frequency, gain, Synth.Wave.Sine, 0.001f, 10f);
        return samples;
    }

    /// <summary>
    /// The same sound objects go into every runtime, which makes two runs comparable. Without the
    /// bed, the mix holds nothing until a test plays or adds something.
    /// </summary>
    private static Runtime WithSounds(bool bed = true)
    {
        var runtime = new Runtime();
        foreach (var sound in new[] { Tick, Blip, Boom, Late, Bed }) runtime.Audio.Add(sound);
        if (bed) runtime.Audio.Loop(Bed.Name);
        return runtime;
    }

    /// <summary>
    /// Runs two identical runtimes for <paramref name="frames"/> frames, doing <paramref name="act"/>
    /// to the second before each frame, and returns what that added to the mix (the loop and
    /// everything else being the same in both).
    /// </summary>
    private static int[] Added(int frames, Action<AudioMixer, int> act, Action<SettingsStore>? settings = null)
    {
        // The settings go to both runs, so the bed is equally loud in each and cancels out. It
        // also means that a warning about a setting is logged twice.
        var plain = Run(frames, (_, _) => { }, settings);
        var changed = Run(frames, act, settings);
        // The difference of two shorts may not fit in a short, hence the ints.
        return plain.Zip(changed, (a, b) => b - a).ToArray();
    }

    /// <summary>
    /// The action comes before the step, so a sound asked for at frame 10 belongs to the tenth
    /// block. Settings are applied before the first step, so they hold from the start of the
    /// recording.
    /// </summary>
    private static List<short> Run(int frames, Action<AudioMixer, int> act, Action<SettingsStore>? settings = null)
    {
        using var runtime = WithSounds();
        settings?.Invoke(runtime.Settings);
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        for (int frame = 1; frame <= frames; frame++)
        {
            act(runtime.Audio, frame);
            runtime.Step();
        }
        return recorder.Samples;
    }

    [Theory]
    [InlineData("tick")]
    [InlineData("blip")]
    [InlineData("boom")]
    public void A_sound_asked_for_before_a_frame_sounds_from_that_frames_first_samples(string name)
    {
        var added = Added(20, (mixer, frame) => { if (frame == 10) mixer.Play(name); });
        Assert.Equal(10, MixRecorder.FirstSounding(added));
        // The remainder is the position within the block. A little room is left because a sine
        // starts from zero and its first samples may round to nothing.
        Assert.InRange(Array.FindIndex(added, s => s != 0) % AudioFormat.FrameSamples, 0, 40);
    }

    [Fact]
    public void A_delayed_sound_waits_its_delay_and_is_reported_at_the_frame_it_was_asked_for()
    {
        var reported = new List<(string, int)>();
        var added = Added(80, (mixer, frame) =>
        {
            // Subscribed from inside the action because Run creates the mixer itself. Only one of
            // Added's two runs calls the action, so each start is listed once.
            if (frame == 1) mixer.SoundStarted += (c, f) => reported.Add((c, f));
            if (frame == 5) mixer.Play(Late.Name);
        });
        // Asked for at frame 5 and heard from frame 41, while the event below still names frame 5.
        Assert.Equal(5 + 36, MixRecorder.FirstSounding(added)); // 0.6 s later
        Assert.Equal(new[] { ("late", 5) }, reported);
    }

    [Fact]
    public void Repeats_inside_a_sounds_gap_play_once_and_each_start_is_reported_with_its_frame()
    {
        var reported = new List<(string Name, int Frame)>();
        Run(130, (mixer, frame) =>
        {
            if (frame == 1) mixer.SoundStarted += (c, f) => reported.Add((c, f));
            if (frame == 3) { mixer.Play("blip"); mixer.Play("blip"); }
            if (frame == 4) mixer.Play("blip");
            if (frame is 10 or 11 or 69 or 70) mixer.Play("boom");
            if (frame == 20) { mixer.Play("tick"); mixer.Play("tick", 2f); }
        });
        // Of the two blips at frame 3 one is dropped. The booms at 11 and 69 fall within 60 frames
        // of the one at 10, and 70 is just far enough. Tick was given no gap, so both of its
        // requests count.
        Assert.Equal(new[]
        {
            ("blip", 3), ("blip", 4),
            ("boom", 10),
            ("tick", 20), ("tick", 20),
            ("boom", 70),
        }, reported);
    }

    [Theory]
    [InlineData(2f, 2.0)]
    [InlineData(1.5f, 1.5)]
    [InlineData(0f, 1.0)]       // no pitch at all would never end: played at its own
    [InlineData(float.NaN, 1.0)]
    public void The_rate_sets_the_pitch(float rate, double ratio)
    {
        var own = Added(5, (mixer, frame) => { if (frame == 1) mixer.Play("tick"); });
        var played = Added(5, (mixer, frame) => { if (frame == 1) mixer.Play("tick", rate); });
        // Counts zero crossings over the same opening stretch of both runs, so a rate of 2 should
        // give about twice as many.
        double Pitch(int[] s) => MixRecorder.CrossingsPerSecond(s.AsSpan(0, 2205));
        Assert.Equal(ratio, Pitch(played) / Pitch(own), 1);
    }

    [Fact]
    public void A_name_the_mixer_does_not_hold_stays_silent_and_is_reported_once()
    {
        using var log = new LogCapture();
        // Asked for in two different frames, yet a single warning is expected.
        var added = Added(10, (mixer, frame) => { if (frame is 2 or 3) mixer.Play("nothing"); });
        Assert.All(added, s => Assert.Equal(0, s));
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("'nothing'", warning);
    }

    [Fact]
    public void A_name_is_given_once()
    {
        using var runtime = WithSounds(bed: false);
        // The samples differ from those already held under "tick", so it is the name alone that is
        // refused.
        Assert.Throws<ArgumentException>(() => runtime.Audio.Add(new NamedSound("tick", Tone(0.1f, 100f))));
    }

    /// <summary>
    /// Loudness is relative to the default of 80, so 40 gives 0.5. Out of range volumes count as
    /// 80, and a mute of 7 counts as not muted, with a warning for each.
    /// </summary>
    public static TheoryData<int?, int?, float, int> VolumeSettings => new()
    {
        // stored volume, stored mute, loudness against the default of 80, warnings
        { null, null, 1f, 0 },
        { 40, null, 0.5f, 0 },
        { 0, null, 0f, 0 },
        { 80, 1, 0f, 0 },
        { 5000, null, 1f, 1 },
        { -3, 0, 1f, 1 },
        { 80, 7, 1f, 1 },
    };

    [Theory, MemberData(nameof(VolumeSettings))]
    public void Volume_and_mute_come_from_the_settings_and_odd_values_play_at_the_default_with_one_warning(int? volume, int? muted, float loudness, int warnings)
    {
        using var log = new LogCapture();
        // Played under default settings as the measure. It logs no warning, so those counted at
        // the end come from the second pair of runs.
        var loud = Added(40, (mixer, frame) => { if (frame == 30) mixer.Play("tick"); });
        var set = Added(40, (mixer, frame) => { if (frame == 30) mixer.Play("tick"); }, store =>
        {
            if (volume is { } v) store.SetInt(SoundSettings.VolumeKey, v);
            if (muted is { } m) store.SetInt(SoundSettings.MutedKey, m);
        });
        double Peak(int[] s) => s.Max(Math.Abs);
        Assert.Equal(loudness, Peak(set) / Peak(loud), 2);
        Assert.Equal(warnings * 2, log.At(LogLevel.Warning).Count()); // two runs, one warning each
    }

    [Theory]
    [InlineData(100, 100, true, true)]
    [InlineData(0, 100, false, true)]   // the music off: the cues still sound
    [InlineData(100, 0, true, false)]   // the effects off: the music plays on alone
    [InlineData(50, 100, true, true)]
    public void Music_and_effects_have_volumes_of_their_own(int music, int effects, bool musicHeard, bool cueHeard)
    {
        void Set(SettingsStore store)
        {
            store.SetInt(SoundSettings.MusicVolumeKey, music);
            store.SetInt(SoundSettings.EffectsVolumeKey, effects);
        }
        // Nothing is played here, so this run holds the looping bed alone, which follows the music
        // volume. Sounds started with Play follow the effects volume.
        var quiet = Run(40, (_, _) => { }, Set);
        var cue = Added(40, (mixer, frame) => { if (frame == 30) mixer.Play("tick"); }, Set);
        var fullMusic = Run(40, (_, _) => { });
        Assert.Equal(musicHeard, quiet.Skip(AudioFormat.FrameSamples).Any(s => s != 0)); // a new volume glides in over one frame
        Assert.Equal(cueHeard, cue.Any(s => s != 0));
        // Two blocks are skipped so that the glide to the new volume does not disturb the
        // comparison of peaks.
        if (music == 50)
            Assert.Equal(0.5, quiet.Skip(AudioFormat.FrameSamples * 2).Max(s => Math.Abs((int)s)) / (double)fullMusic.Skip(AudioFormat.FrameSamples * 2).Max(s => Math.Abs((int)s)), 2);
    }

    [Fact]
    public void Muting_a_running_mix_silences_it_smoothly_and_unmuting_brings_it_back()
    {
        using var runtime = WithSounds();
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        for (int i = 0; i < 10; i++) runtime.Step();
        // ToggleMuted returns the new state: true here, false at the second call.
        Assert.True(runtime.Audio.Settings.ToggleMuted());
        for (int i = 0; i < 15; i++) runtime.Step();
        // Frame 25 is the last of the 15 steps after muting. Frame 11, the first of them, must
        // still be heard, since a cut to zero would click.
        Assert.All(recorder.Frame(25), s => Assert.Equal(0, s));
        int firstMuted = recorder.Frame(11).Max(s => Math.Abs((int)s));
        Assert.True(firstMuted > 0, "the mute should fade, not cut");
        Assert.False(runtime.Audio.Settings.ToggleMuted());
        Assert.Equal(0, runtime.Settings.GetInt(SoundSettings.MutedKey));
        for (int i = 0; i < 10; i++) runtime.Step();
        Assert.Contains(recorder.Frame(35), s => s != 0);
    }

    [Fact]
    public void Sources_are_mixed_after_the_voices_every_frame_and_moved_on_unheard_without_a_listener()
    {
        using var runtime = WithSounds(bed: false);
        var source = new ConstantSource(0.25f);
        runtime.Audio.AddSource(source);
        runtime.Step();
        runtime.Step();
        // With no sink to hear it, the source is skipped once a frame and never asked to mix.
        Assert.Equal((0, 2), (source.Mixed, source.Skipped));

        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        runtime.Step();
        Assert.Equal((1, 2), (source.Mixed, source.Skipped));
        // 0.25 x 0.8 x 32767 is 6553.4, so each sample is 6553. There is no bed here to add to it.
        Assert.All(recorder.Frame(1), s => Assert.Equal((short)MathF.Round(0.25f * 0.8f * 32767f), s)); // at the default volume of 80
    }

    /// <summary>
    /// Adds a fixed level to the block and counts which of its two methods the mixer called.
    /// </summary>
    private sealed class ConstantSource(float level) : ISoundSource
    {
        public int Mixed, Skipped;

        public void MixInto(Span<float> block)
        {
            Mixed++;
            // Added and not assigned, because the block already holds the voices mixed before it.
            for (int i = 0; i < block.Length; i++) block[i] += level;
        }

        public void Skip() => Skipped++;
    }

    [Fact]
    public void Mixing_a_busy_frame_allocates_nothing()
    {
        using var runtime = WithSounds();
        var sink = new CountingSink();
        runtime.Audio.AddSink(sink);
        runtime.Audio.AddSource(new ConstantSource(0.01f));
        var mixer = runtime.Audio;
        // MixFrame is called directly, without stepping the runtime, so only the mixer's own work
        // is measured.
        void Busy(int frame)
        {
            if (frame % 7 == 0) mixer.Play("blip");
            if (frame % 11 == 0) mixer.Play("tick", 1f + frame % 5 / 10f);
            if (frame % 90 == 0) mixer.Play("boom");
            mixer.MixFrame();
        }
        // The first 200 frames are a warm-up, so that one-time allocations are over before the
        // counter is read.
        for (int frame = 0; frame < 200; frame++) Busy(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 200; frame < 800; frame++) Busy(frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The sink counts only blocks of full length, so 800 also shows that none was short.
        Assert.Equal(800, sink.Frames);
    }

    /// <summary>
    /// Keeps no samples, since a growing list would itself allocate and spoil the measurement.
    /// </summary>
    private sealed class CountingSink : IAudioSink
    {
        public int Frames;

        public void Write(ReadOnlySpan<short> samples)
        {
            if (samples.Length == AudioFormat.FrameSamples) Frames++;
        }
    }

    [Fact]
    public void When_every_voice_is_busy_the_sound_nearest_its_end_gives_way_and_a_loop_never_does()
    {
        using var runtime = WithSounds();
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        // Near the end of its second the loop has less left to play than any fresh tick.
        for (int i = 0; i < 55; i++) runtime.Step();
        // After 55 frames the loop has 5 left of its 60, while a fresh tick has 6. Judged by time
        // left alone, the loop would be the one to give way.
        for (int i = 0; i < 40; i++) runtime.Audio.Play("tick");
        for (int i = 0; i < 30; i++) runtime.Step();

        using var bedAlone = WithSounds();
        var alone = new MixRecorder();
        bedAlone.Audio.AddSink(alone);
        for (int i = 0; i < 85; i++) bedAlone.Step();
        // Both runtimes have been stepped 85 times, so the loop must stand at the same place in
        // each. A tick lasts 6 frames and is long over.
        Assert.Equal(alone.Frame(85), recorder.Frame(85)); // the ticks are over; the loop played on under them
    }

    [Fact]
    public void A_listener_added_late_hears_the_loop_and_sounds_where_they_would_have_been()
    {
        var always = Run(90, (mixer, frame) => { if (frame == 20) mixer.Play("boom"); });

        using var runtime = WithSounds();
        var late = new MixRecorder();
        for (int frame = 1; frame <= 90; frame++)
        {
            if (frame == 20) runtime.Audio.Play("boom");
            if (frame == 30) runtime.Audio.AddSink(late);
            runtime.Step();
        }
        // The sink is added before step 30, so its first block is the thirtieth and 29 are skipped
        // for comparison. The boom from frame 20 lasts 30 frames, so the listener joins in the
        // middle of it.
        Assert.Equal(always.Skip(29 * AudioFormat.FrameSamples), late.Samples);
    }

    [Fact]
    public void Paused_frames_are_mixed_too_so_a_loop_goes_on_and_sounds_keep_their_place_in_the_mix()
    {
        using var runtime = WithSounds();
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        int reported = 0;
        runtime.Audio.SoundStarted += (_, frame) => reported = frame;
        runtime.Step();
        runtime.Pause();
        for (int i = 0; i < 10; i++) runtime.Step();
        runtime.Resume();
        runtime.Audio.Play("tick");
        runtime.Step();

        // One step before the pause and one after it move the clock to 2. The ten paused steps are
        // mixed as well, which makes 12 blocks, and the event counts in those blocks.
        Assert.Equal(2, runtime.Clock.FrameCount);                       // the game stood still
        Assert.Equal(12 * AudioFormat.FrameSamples, recorder.Samples.Count); // the sound did not
        Assert.Equal(12, reported);                                      // the tick sounds in the twelfth block
        Assert.Contains(recorder.Frame(6), s => s != 0);
    }

    [Fact]
    public void A_runtime_holds_no_sounds_of_its_own()
    {
        // Made without WithSounds, so nothing has been added, and five frames must come out
        // silent.
        using var runtime = new Runtime();
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        for (int i = 0; i < 5; i++) runtime.Step();
        Assert.All(recorder.Samples, s => Assert.Equal(0, s));
    }
}
