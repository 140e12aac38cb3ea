using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Game.Tests.Services;

/// <summary>The game's table of sounds and its hums, heard through a runtime's mix.</summary>
public sealed class GameSoundTests
{
    /// <summary>
    /// Runs two runtimes with the game's sound for <paramref name="frames"/> frames, doing
    /// <paramref name="act"/> in the second before each frame, and returns what that added to the mix.
    /// </summary>
    private static int[] Added(int frames, Action<int> act)
    {
        var plain = Run(frames, _ => { });
        var changed = Run(frames, act);
        return plain.Zip(changed, (a, b) => b - a).ToArray();
    }

    private static List<short> Run(int frames, Action<int> act)
    {
        using var runtime = new Runtime();
        using var scope = runtime.Enter();
        GameAudio.Of(runtime);
        var recorder = new MixRecorder();
        runtime.Audio.AddSink(recorder);
        for (int frame = 1; frame <= frames; frame++)
        {
            act(frame);
            runtime.Step();
        }
        return recorder.Samples;
    }

    public static TheoryData<string> Cues => new(typeof(SoundCue).GetFields().Select(f => (string)f.GetRawConstantValue()!).Where(n => n != SoundCue.Music));

    [Theory, MemberData(nameof(Cues))]
    public void Every_cue_is_in_the_table_and_sounds_from_the_frame_asked_for_or_after_its_delay(string cue)
    {
        var sound = SoundTable.Get(cue);
        var added = Added(20 + 40, frame => { if (frame == 10) Sound.Play(cue); });
        Assert.Equal(10 + (int)MathF.Round(sound.DelaySeconds * GameClock.FrameRate), MixRecorder.FirstSounding(added));
    }

    [Fact]
    public void A_whole_team_landing_at_once_rings_a_few_softer_dings_and_peaks_well_under_full_scale()
    {
        var started = 0;
        var mix = Run(90, frame =>
        {
            if (frame == 1) GameAudio.Current!.Mixer.SoundStarted += (name, _) => started += name == SoundCue.Score ? 1 : 0;
            if (frame == 10)
                foreach (var points in new[] { 10, 20, 50, 10, 20, 50, 10, 20, 50, 10, 20, 50, 10, 20, 50 })
                    Sound.Score(points);
            if (frame == 10 + GameAudio.DingFrames) Sound.Score(10);
        });
        Assert.Equal(GameAudio.MaxDings + 1, started);
        // 6 dB under full scale: the music and the dings together.
        Assert.True(mix.Max(s => Math.Abs((int)s)) <= short.MaxValue / 2, $"peak {mix.Max(s => Math.Abs((int)s))}");
    }

    [Fact]
    public void The_music_plays_from_the_first_frame_and_loops_without_a_seam()
    {
        var first = Run(1, _ => { });
        Assert.Contains(first, s => s != 0);

        var music = SoundTable.Get(SoundCue.Music).Samples;
        Assert.Equal(AudioFormat.SampleRate * 8, music.Length);
        // The step across the loop point is no bigger than steps inside the loop.
        float seam = MathF.Abs(music[0] - music[^1]);
        float typical = Enumerable.Range(1, music.Length - 1).Max(i => MathF.Abs(music[i] - music[i - 1]));
        Assert.True(seam <= typical, $"seam {seam}, largest step inside {typical}");
    }

    [Fact]
    public void The_ding_rises_a_fifth_from_ten_to_twenty_points()
    {
        var ten = Added(8, frame => { if (frame == 1) Sound.Score(10); });
        var twenty = Added(8, frame => { if (frame == 1) Sound.Score(20); });
        // The first 0.1 s, where the ding's own note is far the strongest.
        double low = MixRecorder.CrossingsPerSecond(ten.AsSpan(0, 4410)), high = MixRecorder.CrossingsPerSecond(twenty.AsSpan(0, 4410));
        Assert.InRange(low / 2, SoundRecipes.DingFrequency * 0.95, SoundRecipes.DingFrequency * 1.05);
        Assert.InRange(high / low, 1.45, 1.55);
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(40, 2.2449f)]   // two doublings: two fifths up
    [InlineData(1, 0.5f)]       // an octave below at the most
    [InlineData(0, 0.5f)]
    [InlineData(-5, 0.5f)]
    [InlineData(100000, 2.9966f)] // an octave and a half above at the most
    public void The_dings_pitch_is_held_between_an_octave_below_and_an_octave_and_a_half_above(int points, float rate)
    {
        Assert.Equal(rate, Sound.ScoreRate(points), 3);
    }

    [Fact]
    public void The_engine_hum_follows_the_speed_while_asked_for_and_both_hums_fade_out_after()
    {
        var slow = Added(60, _ => Sound.EngineHum(0.1f));
        var fast = Added(60, _ => Sound.EngineHum(0.8f));
        var tail = AudioFormat.FrameSamples * 30;
        Assert.True(MixRecorder.CrossingsPerSecond(fast.AsSpan(tail)) > 1.8 * MixRecorder.CrossingsPerSecond(slow.AsSpan(tail)));

        var released = Added(70, frame => { if (frame <= 20) { Sound.EngineHum(0.5f); Sound.MagnetHum(); } });
        Assert.Equal(1, MixRecorder.FirstSounding(released));
        Assert.All(released.Skip(AudioFormat.FrameSamples * 56), s => Assert.Equal(0, s)); // silent within 0.6 s
        Assert.Contains(released.Skip(AudioFormat.FrameSamples * 20).Take(AudioFormat.FrameSamples), s => Math.Abs(s) > 100); // it glides, not stops
    }
}
