using Skyhook.Engine.Audio;
using Skyhook.Engine.Tests.Services;

namespace Skyhook.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Runs two identical runtimes for <paramref name="frames"/> frames, doing <paramref name="act"/>
    /// to the second before each frame, and returns what that added to the mix (the music and
    /// everything else being the same in both).
    /// </summary>
    private static int[] Added(int frames, Action<AudioMixer, int> act, Action<SettingsStore>? settings = null)
    {
        var plain = Run(frames, (_, _) => { }, settings);
        var changed = Run(frames, act, settings);
        return plain.Zip(changed, (a, b) => b - a).ToArray();
    }

    private static List<short> Run(int frames, Action<AudioMixer, int> act, Action<SettingsStore>? settings = null)
    {
        using var runtime = new Runtime();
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

    private static int FirstSounding(int[] added) => Array.FindIndex(added, s => s != 0) / AudioFormat.FrameSamples + 1;

    /// <summary>Zero crossings a second of a stretch of samples: twice the pitch of a plain tone.</summary>
    private static double CrossingsPerSecond(ReadOnlySpan<int> samples)
    {
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 != samples[i] < 0) crossings++;
        return crossings * (double)AudioFormat.SampleRate / samples.Length;
    }

    [Theory]
    [InlineData(SoundCue.Catch)]
    [InlineData(SoundCue.KnockOff)]
    [InlineData(SoundCue.Parachute)]
    [InlineData(SoundCue.Score)]
    [InlineData(SoundCue.Crash)]
    [InlineData(SoundCue.Win)]
    public void A_cue_asked_for_before_a_frame_sounds_from_that_frames_first_samples(SoundCue cue)
    {
        var added = Added(20, (mixer, frame) => { if (frame == 10) mixer.Post(cue); });
        Assert.Equal(10, FirstSounding(added));
        Assert.InRange(Array.FindIndex(added, s => s != 0) % AudioFormat.FrameSamples, 0, 40);
    }

    [Fact]
    public void The_lose_jingle_waits_for_the_crash_and_is_reported_at_the_frame_it_was_asked_for()
    {
        var reported = new List<(SoundCue, int)>();
        var added = Added(80, (mixer, frame) =>
        {
            if (frame == 1) mixer.CueStarted += (c, f) => reported.Add((c, f));
            if (frame == 5) mixer.Post(SoundCue.Lose);
        });
        Assert.Equal(5 + 36, FirstSounding(added)); // 0.6 s later
        Assert.Equal(new[] { (SoundCue.Lose, 5) }, reported);
    }

    [Fact]
    public void Repeats_inside_a_cues_gap_play_once_and_each_start_is_reported_with_its_frame()
    {
        var reported = new List<(SoundCue Cue, int Frame)>();
        Run(130, (mixer, frame) =>
        {
            if (frame == 1) mixer.CueStarted += (c, f) => reported.Add((c, f));
            if (frame == 3) { mixer.Post(SoundCue.Parachute); mixer.Post(SoundCue.Parachute); }
            if (frame == 4) mixer.Post(SoundCue.Parachute);
            if (frame is 10 or 11 or 69 or 70) mixer.Post(SoundCue.Crash);
            if (frame == 20) { mixer.PostScore(10); mixer.PostScore(20); }
        });
        Assert.Equal(new[]
        {
            (SoundCue.Parachute, 3), (SoundCue.Parachute, 4),
            (SoundCue.Crash, 10),
            (SoundCue.Score, 20), (SoundCue.Score, 20),
            (SoundCue.Crash, 70),
        }, reported);
    }

    [Fact]
    public void The_ding_rises_a_fifth_from_ten_to_twenty_points()
    {
        var ten = Added(8, (mixer, frame) => { if (frame == 1) mixer.PostScore(10); });
        var twenty = Added(8, (mixer, frame) => { if (frame == 1) mixer.PostScore(20); });
        // The first 0.1 s, where the ding's own note is far the strongest.
        double low = CrossingsPerSecond(ten.AsSpan(0, 4410)), high = CrossingsPerSecond(twenty.AsSpan(0, 4410));
        Assert.InRange(low / 2, SoundBank.DingFrequency * 0.95, SoundBank.DingFrequency * 1.05);
        Assert.InRange(high / low, 1.45, 1.55);
    }

    [Fact]
    public void The_engine_hum_follows_the_speed_while_asked_for_and_fades_out_after()
    {
        var slow = Added(60, (mixer, _) => mixer.HoldEngine(0.1f));
        var fast = Added(60, (mixer, _) => mixer.HoldEngine(0.8f));
        var tail = AudioFormat.FrameSamples * 30;
        Assert.True(CrossingsPerSecond(fast.AsSpan(tail)) > 1.8 * CrossingsPerSecond(slow.AsSpan(tail)));

        var released = Added(70, (mixer, frame) => { if (frame <= 20) { mixer.HoldEngine(0.5f); mixer.HoldMagnet(); } });
        Assert.Equal(1, FirstSounding(released));
        Assert.All(released.Skip(AudioFormat.FrameSamples * 56), s => Assert.Equal(0, s)); // silent within 0.6 s
        Assert.Contains(released.Skip(AudioFormat.FrameSamples * 20).Take(AudioFormat.FrameSamples), s => Math.Abs(s) > 100); // it glides, not stops
    }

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
        var loud = Added(40, (mixer, frame) => { if (frame == 30) mixer.Post(SoundCue.Catch); });
        var set = Added(40, (mixer, frame) => { if (frame == 30) mixer.Post(SoundCue.Catch); }, store =>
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
        var quiet = Run(40, (_, _) => { }, Set);
        var cue = Added(40, (mixer, frame) => { if (frame == 30) mixer.Post(SoundCue.Catch); }, Set);
        var fullMusic = Run(40, (_, _) => { });
        Assert.Equal(musicHeard, quiet.Skip(AudioFormat.FrameSamples).Any(s => s != 0)); // a new volume glides in over one frame
        Assert.Equal(cueHeard, cue.Any(s => s != 0));
        if (music == 50)
            Assert.Equal(0.5, quiet.Skip(AudioFormat.FrameSamples * 2).Max(s => Math.Abs((int)s)) / (double)fullMusic.Skip(AudioFormat.FrameSamples * 2).Max(s => Math.Abs((int)s)), 2);
    }

    [Fact]
    public void Muting_a_running_mix_silences_it_smoothly_and_unmuting_brings_it_back()
    {
        using var runtime = new Runtime();
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        for (int i = 0; i < 10; i++) runtime.Step();
        Assert.True(runtime.Audio.Settings.ToggleMuted());
        for (int i = 0; i < 15; i++) runtime.Step();
        Assert.All(recorder.Frame(25), s => Assert.Equal(0, s));
        int firstMuted = recorder.Frame(11).Max(s => Math.Abs((int)s));
        Assert.True(firstMuted > 0, "the mute should fade, not cut");
        Assert.False(runtime.Audio.Settings.ToggleMuted());
        Assert.Equal(0, runtime.Settings.GetInt(SoundSettings.MutedKey));
        for (int i = 0; i < 10; i++) runtime.Step();
        Assert.Contains(recorder.Frame(35), s => s != 0);
    }

    [Fact]
    public void Mixing_a_busy_frame_allocates_nothing()
    {
        using var runtime = new Runtime();
        var sink = new CountingSink();
        runtime.Audio.AddSink(sink);
        var mixer = runtime.Audio;
        void Busy(int frame)
        {
            mixer.HoldEngine(0.4f);
            mixer.HoldMagnet();
            if (frame % 7 == 0) mixer.Post(SoundCue.Catch);
            if (frame % 11 == 0) mixer.PostScore(frame % 50);
            if (frame % 90 == 0) mixer.Post(SoundCue.Crash);
            mixer.MixFrame();
        }
        for (int frame = 0; frame < 200; frame++) Busy(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 200; frame < 800; frame++) Busy(frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(800, sink.Frames);
    }

    private sealed class CountingSink : IAudioSink
    {
        public int Frames;

        public void Write(ReadOnlySpan<short> samples)
        {
            if (samples.Length == AudioFormat.FrameSamples) Frames++;
        }
    }

    [Fact]
    public void A_listener_added_late_hears_the_music_and_cues_where_they_would_have_been()
    {
        var always = Run(90, (mixer, frame) => { if (frame == 20) mixer.Post(SoundCue.Win); });

        using var runtime = new Runtime();
        var late = new MixRecorder();
        for (int frame = 1; frame <= 90; frame++)
        {
            if (frame == 20) runtime.Audio.Post(SoundCue.Win);
            if (frame == 30) runtime.Audio.AddSink(late);
            runtime.Step();
        }
        Assert.Equal(always.Skip(29 * AudioFormat.FrameSamples), late.Samples);
    }

    [Fact]
    public void Paused_frames_are_mixed_too_so_the_music_goes_on_and_cues_keep_their_place_in_the_mix()
    {
        using var runtime = new Runtime();
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        int reported = 0;
        runtime.Audio.CueStarted += (_, frame) => reported = frame;
        runtime.Step();
        runtime.Pause();
        for (int i = 0; i < 10; i++) runtime.Step();
        runtime.Resume();
        runtime.Audio.Post(SoundCue.Catch);
        runtime.Step();

        Assert.Equal(2, runtime.Clock.FrameCount);                       // the game stood still
        Assert.Equal(12 * AudioFormat.FrameSamples, recorder.Samples.Count); // the sound did not
        Assert.Equal(12, reported);                                      // the catch sounds in the twelfth block
        Assert.Contains(recorder.Frame(6), s => s != 0);
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        var music = SoundBank.Shared.Music;
        Assert.Equal(AudioFormat.SampleRate * 8, music.Length);
        // The step across the loop point is no bigger than steps inside the loop.
        float seam = MathF.Abs(music[0] - music[^1]);
        float typical = Enumerable.Range(1, music.Length - 1).Max(i => MathF.Abs(music[i] - music[i - 1]));
        Assert.True(seam <= typical, $"seam {seam}, largest step inside {typical}");
    }
}
