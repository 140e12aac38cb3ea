using Skyhook.Engine.Hosting;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Services;
using Skyhook.Engine.Audio;
using Skyhook.Game.Play;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// The game's sounds against the game's own events, over plays of the game scene by the pilot:
/// every cue must start in the very frame of the event it belongs to, and the whole mix must reach
/// a WAV file frame by frame, as --audio-out writes it.
/// </summary>
public sealed class SoundCueTimingTests : IDisposable
{
    private readonly TempFolder dataDir = new();
    private readonly List<(string Cue, int Frame)> cues = new();

    public void Dispose() => dataDir.Dispose();

    private HeadlessHost StartAt(int level)
    {
        var host = GameSceneHost.StartAt(dataDir.Path, level);
        host.Runtime.Audio.SoundStarted += (cue, frame) => cues.Add((cue, frame));
        return host;
    }

    private int[] FramesOf(string cue) => cues.Where(c => c.Cue == cue).Select(c => c.Frame).ToArray();

    [Fact]
    public void Catches_parachutes_scores_and_the_win_sound_in_the_frames_they_happen_and_the_mix_reaches_the_file()
    {
        using var host = StartAt(1);
        var wavPath = Path.Combine(dataDir.Path, "mix.wav");
        var wav = new WavWriter(wavPath);
        host.Runtime.Audio.AddSink(wav);
        int framesBefore = host.Frame;
        var scoreFrames = new List<int>();
        void OnScore(int total) => scoreFrames.Add(host.Frame);
        ScoreManager.OnScoreChanged += OnScore;
        var catchFrames = new List<int>();
        int dropFrame = 0, winFrame = 0;
        var pilot = new Autopilot(host.Runtime) { LastLevel = 0 };
        var win = host.Scene.Find("Canvas/Win")!;
        try
        {
            for (int frame = 0; frame < Autopilot.MaxLevelFrames && winFrame == 0; frame++)
            {
                var aircraft = AircraftController.Instance;
                int aboard = aircraft.currentHumanCount;
                pilot.BeforeStep();
                host.Step();
                if (aircraft.currentHumanCount > aboard) catchFrames.Add(host.Frame);
                if (aboard > 0 && aircraft.currentHumanCount == 0) dropFrame = host.Frame; // knock-offs never take everyone
                if (win.ActiveSelf) winFrame = host.Frame;
            }
            host.Step(LevelWatcher.SettleFrames);
        }
        finally
        {
            ScoreManager.OnScoreChanged -= OnScore;
            host.Runtime.Audio.RemoveSink(wav);
            wav.Dispose();
        }

        Assert.NotEmpty(catchFrames);
        Assert.NotEmpty(scoreFrames);
        Assert.NotEqual(0, winFrame);
        Assert.Equal(catchFrames, FramesOf(SoundCue.Catch));
        Assert.Equal(scoreFrames, FramesOf(SoundCue.Score));
        // The drop leaves row by row and the jumpers of a row fall alike, so the canopies open a
        // row at a time (one sound each), the first once clear of the aircraft, all within a
        // second and a half of letting go.
        var opened = FramesOf(SoundCue.Parachute);
        Assert.NotEmpty(opened);
        Assert.InRange(opened.Count(), 1, DropFormation.RowsFor(catchFrames.Count));
        Assert.All(opened, f => Assert.InRange(f, dropFrame + 1, dropFrame + 90));
        Assert.Equal(new[] { winFrame }, FramesOf(SoundCue.Win));
        Assert.Empty(FramesOf(SoundCue.Crash));

        var bytes = File.ReadAllBytes(wavPath);
        Assert.Equal(44 + (host.Frame - framesBefore) * AudioFormat.FrameSamples * 2, bytes.Length); // every frame since the file was opened
    }

    [Fact]
    public void The_crash_and_the_lose_jingle_start_in_the_frame_the_aircraft_crashes()
    {
        // From the second level on, a pilot that only takes off flies into the scenery or the sea.
        using var host = StartAt(2);
        var pilot = new Autopilot(host.Runtime) { LastLevel = 1, HandsOff = true };
        var lose = host.Scene.Find("Canvas/Lose")!;
        int crashFrame = 0;
        for (int frame = 0; frame < Autopilot.MaxLevelFrames && crashFrame == 0; frame++)
        {
            pilot.BeforeStep();
            host.Step();
            if (lose.ActiveSelf) crashFrame = host.Frame;
        }
        host.Step(60);

        Assert.NotEqual(0, crashFrame);
        Assert.Equal(new[] { crashFrame }, FramesOf(SoundCue.Crash));
        Assert.Equal(new[] { crashFrame }, FramesOf(SoundCue.Lose));
    }
}
