using System.Diagnostics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Bench;

/// <summary>
/// Mixing one frame of sound with everything playing at once (music, both hums, a stream of
/// cues) against mixing the music alone, in time and bytes allocated per frame, plus the cost
/// of making every sound at start-up.
/// </summary>
public sealed class AudioMixBenchmark : IBenchmark
{
    public string Name => "audio-mix";

    private const int Frames = 3600;

    public void Run(BenchmarkReport report)
    {
        var made = Stopwatch.GetTimestamp();
        using var runtime = new Runtime();
        var hums = GameAudio.Of(runtime).Hums;
        report.Add("audio.first-runtime-ms", Stopwatch.GetElapsedTime(made).TotalMilliseconds, "ms");
        var mixer = runtime.Audio;
        // Without a sink the mixer only moves its sounds on and makes no samples: the figures
        // would be those of a frame nobody hears.
        mixer.AddSink(new Discard());

        var (quietMs, quietBytes) = Measure(mixer, _ => { });
        var (busyMs, busyBytes) = Measure(mixer, frame =>
        {
            hums.HoldEngine(0.4f);
            hums.HoldMagnet();
            if (frame % 5 == 0) mixer.Play(SoundCue.Catch);
            if (frame % 7 == 0) mixer.Play(SoundCue.Score, Sound.ScoreRate(10 + frame % 40));
            if (frame % 9 == 0) mixer.Play(SoundCue.Parachute);
            if (frame % 61 == 0) mixer.Play(SoundCue.Crash);
        });
        report.Add("audio.music-only-ms-per-frame", quietMs, "ms");
        report.Add("audio.busy-ms-per-frame", busyMs, "ms");
        report.Add("audio.busy-to-music-only", busyMs / quietMs, "ratio");
        report.Add("audio.busy-share-of-frame-budget", busyMs / (1000.0 / 60.0), "ratio");
        report.Add("audio.music-only-bytes-per-frame", quietBytes, "bytes");
        report.Add("audio.busy-bytes-per-frame", busyBytes, "bytes");
    }

    private sealed class Discard : IAudioSink
    {
        public void Write(ReadOnlySpan<short> samples) { }
    }

    private static (double Ms, double Bytes) Measure(AudioMixer mixer, Action<int> act)
    {
        for (int frame = 0; frame < 120; frame++) { act(frame); mixer.MixFrame(); }
        long ticks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < Frames; frame++)
        {
            act(frame);
            long start = Stopwatch.GetTimestamp();
            mixer.MixFrame();
            ticks += Stopwatch.GetTimestamp() - start;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (ticks * 1000.0 / Stopwatch.Frequency / Frames, bytes / (double)Frames);
    }
}
