using Skyhook.Engine;
using Skyhook.Engine.Audio;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// The game's sounds against the game's own events, over real plays of the game scene: every
/// cue must start in the very frame of the event it belongs to, and the whole mix must reach a
/// WAV file frame by frame, as --audio-out writes it.
/// </summary>
public sealed class SoundCueTimingTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-sound").FullName;
    private readonly List<(SoundCue Cue, int Frame)> cues = new();

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static int[] FramesOf(IEnumerable<(SoundCue Cue, int Frame)> cues, SoundCue cue) =>
        cues.Where(c => c.Cue == cue).Select(c => c.Frame).ToArray();

    [Fact]
    public void Catches_parachutes_scores_and_the_win_sound_in_the_frames_they_happen_and_the_mix_reaches_the_file()
    {
        using var host = TestAutopilot.Open(dataDir, 0);
        var wavPath = Path.Combine(dataDir, "mix.wav");
        var wav = new WavWriter(wavPath);
        host.Runtime.Audio.AddSink(wav);
        int framesBefore = host.Frame;
        host.Runtime.Audio.CueStarted += (cue, frame) => cues.Add((cue, frame));
        var scoreFrames = new List<int>();
        void OnScore(int total) => scoreFrames.Add(host.Frame);
        ScoreManager.OnScoreChanged += OnScore;
        var catchFrames = new List<int>();
        int dropFrame = 0, winFrame = 0;
        try
        {
            var pilot = new TestAutopilot(host);
            pilot.TakeOff();
            for (int frame = 0; frame < 1500 && !pilot.Win.ActiveSelf; frame++)
            {
                int aboard = pilot.Aircraft.currentHumanCount;
                pilot.Steer();
                host.Step();
                if (pilot.Aircraft.currentHumanCount > aboard) catchFrames.Add(host.Frame);
                if (aboard > 0 && pilot.Aircraft.currentHumanCount == 0) dropFrame = host.Frame;
                if (pilot.Win.ActiveSelf) winFrame = host.Frame;
            }
            host.Step(300);
        }
        finally
        {
            ScoreManager.OnScoreChanged -= OnScore;
            host.Runtime.Audio.RemoveSink(wav);
            wav.Dispose();
        }

        Assert.NotEmpty(catchFrames);
        Assert.NotEmpty(scoreFrames);
        Assert.Equal(catchFrames, FramesOf(cues, SoundCue.Catch));
        Assert.Equal(scoreFrames, FramesOf(cues, SoundCue.Score));
        Assert.Equal(new[] { dropFrame }, FramesOf(cues, SoundCue.Parachute)); // everyone's parachute opens in the one frame of the drop
        Assert.Equal(new[] { winFrame }, FramesOf(cues, SoundCue.Win));
        Assert.Empty(FramesOf(cues, SoundCue.Crash));

        var bytes = File.ReadAllBytes(wavPath);
        Assert.Equal(44 + (host.Frame - framesBefore) * AudioFormat.FrameSamples * 2, bytes.Length); // every frame since the file was opened
    }

    [Fact]
    public void The_crash_and_the_lose_jingle_start_in_the_frame_the_aircraft_crashes()
    {
        using var host = TestAutopilot.Open(dataDir, 0);
        host.Runtime.Audio.CueStarted += (cue, frame) => cues.Add((cue, frame));
        var pilot = new TestAutopilot(host);
        pilot.TakeOff();
        int crashFrame = 0;
        for (int frame = 0; frame < 600 && crashFrame == 0; frame++)
        {
            pilot.Drag(-30f); // straight down into the sea
            host.Step();
            if (pilot.Lose.ActiveSelf) crashFrame = host.Frame;
        }
        host.Step(60);

        Assert.NotEqual(0, crashFrame);
        Assert.Equal(new[] { crashFrame }, FramesOf(cues, SoundCue.Crash));
        Assert.Equal(new[] { crashFrame }, FramesOf(cues, SoundCue.Lose));
    }
}
