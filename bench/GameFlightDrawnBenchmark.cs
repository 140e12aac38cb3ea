using System.Diagnostics;
using Raylib_cs;
using Skyhook.Desktop.Rendering;

namespace Skyhook.Bench;

/// <summary>
/// The game-flight run drawn in the benchmark window as the app draws it, unpaced: what a whole
/// frame of the game costs with its real scene (islands, passengers, effects, UI). Two copies of
/// level 1 run side by side, one left waiting on the runway and one flown, and their frames are
/// drawn in turn, so whatever else loads the machine weighs on both alike and the ratio of the two
/// holds from run to run even where the times do not. Needs a display: run under xvfb-run.
/// </summary>
public sealed class GameFlightDrawnBenchmark : IBenchmark
{
    public string Name => "game-flight-drawn";

    private const int MaxFlyingFrames = 1200;

    public void Run(BenchmarkReport report)
    {
        if (!BenchWindow.TryOpen(Name)) return;
        try
        {
            using var waiting = new DrawnFlight();
            using var flying = new DrawnFlight();
            void Both()
            {
                waiting.Frame(record: false);
                flying.Frame(record: false);
            }

            for (var i = 0; i < 60; i++) Both();
            flying.Flight.TakeOffAndHold(Both);
            while (flying.Recorded < MaxFlyingFrames && !flying.Flight.Ended)
            {
                waiting.Frame(record: true);
                flying.Frame(record: true);
            }

            var w = waiting.Figures();
            var f = flying.Figures();
            Add(report, "waiting", w);
            Add(report, "flying", f);
            AddCosts(report, "waiting", waiting.Costs);
            AddCosts(report, "flying", flying.Costs);
            report.Add("game-flight-drawn.flying.worst-frame", f.Worst, "ms");
            // Above 1 the player's first sight of a level, standing still, costs more than flying it.
            report.Add("game-flight-drawn.waiting-over-flying.median", w.Median / f.Median, "x");
            report.Add("game-flight-drawn.waiting-over-flying.p95", w.P95 / f.P95, "x");
            report.Add("game-flight-drawn.most-draw-calls", Math.Max(waiting.MostDrawCalls, flying.MostDrawCalls), "calls/frame");
            report.Add("game-flight-drawn.target", 1000.0 / 60.0, "ms");
        }
        finally
        {
            BenchWindow.Close();
        }
    }

    private static void Add(BenchmarkReport report, string phase, DrawnFlight.Summary s)
    {
        var name = "game-flight-drawn." + phase;
        report.Add($"{name}.frames", s.Frames, "frames");
        report.Add($"{name}.frame", s.Mean, "ms");
        report.Add($"{name}.median-frame", s.Median, "ms");
        report.Add($"{name}.p95-frame", s.P95, "ms");
        report.Add($"{name}.p99-frame", s.P99, "ms");
        report.Add($"{name}.triangles", s.Triangles, "triangles/frame");
        report.Add($"{name}.step", s.Step, "ms");
        report.Add($"{name}.draw", s.Draw, "ms");
        report.Add($"{name}.batching", s.Batching, "ms");
        report.Add($"{name}.submit", s.Submit, "ms");
        report.Add($"{name}.present", s.Present, "ms");
    }

    // The dearest kinds of draw on this thread: where one view's extra objects cost.
    private static void AddCosts(BenchmarkReport report, string phase, DrawCosts costs)
    {
        var name = "game-flight-drawn." + phase;
        report.Add($"{name}.draw-calls", costs.DrawsPerFrame, "calls/frame");
        foreach (var kind in costs.Costliest(CostliestShown))
        {
            var perFrame = costs.Frames == 0 ? 0 : 1.0 / costs.Frames;
            report.Add($"{name}.draw-cost.{Slug(kind.Mesh)}.{Slug(kind.Material)}", costs.MillisecondsPerFrame(kind),
                FormattableString.Invariant($"ms/frame ({kind.Draws * perFrame:0.##} calls, {kind.Instances * perFrame:0.#} objects, {kind.Triangles * perFrame:0} triangles a frame; {kind.MicrosecondsPerDraw:0.#} us a call)"));
        }
    }

    private const int CostliestShown = 10;

    private static string Slug(string text)
    {
        var chars = text.Trim().ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray();
        var slug = string.Join('-', new string(chars).Split('-', StringSplitOptions.RemoveEmptyEntries));
        return slug.Length == 0 ? "unnamed" : slug;
    }

    /// <summary>One copy of the level with its own renderer, and the times of the frames it was asked to keep.</summary>
    private sealed class DrawnFlight : IDisposable
    {
        private readonly FrameRenderer renderer = new();
        private readonly List<double> times = new(MaxFlyingFrames);
        private long triangles;
        private double step, draw, batching, submit, present;

        public GameFlight Flight { get; } = new(BenchWindow.Width, BenchWindow.Height);
        public int Recorded => times.Count;
        public DrawCosts Costs { get; } = new();
        public int MostDrawCalls { get; private set; }

        public void Frame(bool record)
        {
            renderer.DrawCosts = record ? Costs : null;
            var start = Stopwatch.GetTimestamp();
            Flight.Host.Step();
            var stepped = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(Flight.Host.Runtime);
            var drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            if (!record) return;
            times.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            step += Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds;
            draw += Stopwatch.GetElapsedTime(stepped, drawn).TotalMilliseconds;
            present += Stopwatch.GetElapsedTime(drawn, end).TotalMilliseconds;
            batching += renderer.LastFrame.BatchingMilliseconds;
            submit += renderer.LastFrame.SubmitMilliseconds;
            triangles += renderer.LastFrame.Triangles;
            MostDrawCalls = Math.Max(MostDrawCalls, renderer.LastFrame.MeshDrawCalls);
        }

        /// <summary>
        /// The frame's times, and where the mean frame goes: the game's step, the drawing calls on
        /// this thread (of them, grouping the scene and the 3D pass's draws) and presenting, where
        /// software GL finishes filling pixels on its own threads.
        /// </summary>
        public readonly record struct Summary(int Frames, double Mean, double Median, double P95, double P99, double Worst, double Triangles,
            double Step, double Draw, double Batching, double Submit, double Present);

        public Summary Figures()
        {
            if (times.Count == 0) return default;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            double At(double share) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * share) - 1)];
            var n = (double)sorted.Length;
            return new Summary(sorted.Length, times.Average(), At(0.5), At(0.95), At(0.99), sorted[^1], triangles / n,
                step / n, draw / n, batching / n, submit / n, present / n);
        }

        public void Dispose()
        {
            renderer.Dispose();
            Flight.Dispose();
        }
    }
}
