using System.Diagnostics;

namespace Skyhook.Bench;

/// <summary>
/// The game's own frame, without drawing: level 1 waiting for the start, then flown with the
/// pointer held until the level ends or 20 s pass (see <see cref="GameFlight"/>). Reports the mean
/// and worst frame and the bytes allocated a frame on every thread, physics workers included.
/// </summary>
public sealed class GameFlightBenchmark : IBenchmark
{
    public string Name => "game-flight";

    public void Run(BenchmarkReport report)
    {
        using var flight = new GameFlight(540, 1170);
        var host = flight.Host;
        host.Step(300); // warm up while waiting on the runway
        var waiting = Measure(() => host.Step(), 600, () => false);
        flight.TakeOffAndHold(() => host.Step());
        var flying = Measure(() => host.Step(), 1200, () => flight.Ended);

        report.Add("game-flight.waiting.frame", waiting.Mean, "ms");
        report.Add("game-flight.waiting.bytes-per-frame", waiting.Bytes, "bytes");
        report.Add("game-flight.flying.frames", flying.Frames, "frames");
        report.Add("game-flight.flying.frame", flying.Mean, "ms");
        report.Add("game-flight.flying.worst-frame", flying.Worst, "ms");
        report.Add("game-flight.flying.bytes-per-frame", flying.Bytes, "bytes");
        report.Add("game-flight.target", 1000.0 / 60.0, "ms");
        // Times real time a headless game runs at: a 1/60 s frame over what one costs.
        report.Add("game-flight.waiting.speed", 1000.0 / 60.0 / waiting.Mean, "x");
        report.Add("game-flight.flying.speed", 1000.0 / 60.0 / flying.Mean, "x");
    }

    internal readonly record struct Figures(int Frames, double Mean, double Worst, double Bytes, double P99);

    /// <summary>Runs <paramref name="frame"/> until <paramref name="ended"/> or <paramref name="maxFrames"/>.</summary>
    internal static Figures Measure(Action frame, int maxFrames, Func<bool> ended)
    {
        // Made before counting starts, so the frame times never show in the bytes a frame.
        var each = new long[maxFrames];
        var bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        var total = 0L;
        var worst = 0L;
        var frames = 0;
        while (frames < maxFrames && !ended())
        {
            var t = Stopwatch.GetTimestamp();
            frame();
            var spent = Stopwatch.GetTimestamp() - t;
            total += spent;
            worst = Math.Max(worst, spent);
            each[frames++] = spent;
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
        var ms = 1000.0 / Stopwatch.Frequency;
        Array.Sort(each, 0, frames);
        var p99 = frames == 0 ? 0 : each[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        return new Figures(frames, total * ms / Math.Max(frames, 1), worst * ms, bytes / (double)Math.Max(frames, 1), p99 * ms);
    }
}
