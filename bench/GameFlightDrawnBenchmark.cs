using Raylib_cs;
using Skyhook.Desktop.Rendering;

namespace Skyhook.Bench;

/// <summary>
/// The game-flight run drawn in the benchmark window as the app draws it, unpaced: what a whole
/// frame of the game costs with its real scene (islands, passengers, effects, UI). Needs a
/// display: run under xvfb-run.
/// </summary>
public sealed class GameFlightDrawnBenchmark : IBenchmark
{
    public string Name => "game-flight-drawn";

    public void Run(BenchmarkReport report)
    {
        if (!BenchWindow.TryOpen(Name)) return;
        try
        {
            using var flight = new GameFlight(BenchWindow.Width, BenchWindow.Height);
            using var renderer = new FrameRenderer();
            var drawCalls = 0;
            void Frame()
            {
                flight.Host.Step();
                Raylib.BeginDrawing();
                renderer.Draw(flight.Host.Runtime);
                Raylib.EndDrawing();
                drawCalls = Math.Max(drawCalls, renderer.LastFrame.MeshDrawCalls);
            }

            for (var i = 0; i < 60; i++) Frame();
            var waiting = GameFlightBenchmark.Measure(Frame, 240, () => false);
            flight.TakeOffAndHold(Frame);
            var flying = GameFlightBenchmark.Measure(Frame, 1200, () => flight.Ended);

            report.Add("game-flight-drawn.waiting.frame", waiting.Mean, "ms");
            report.Add("game-flight-drawn.waiting.p99-frame", waiting.P99, "ms");
            report.Add("game-flight-drawn.flying.frames", flying.Frames, "frames");
            report.Add("game-flight-drawn.flying.frame", flying.Mean, "ms");
            report.Add("game-flight-drawn.flying.p99-frame", flying.P99, "ms");
            report.Add("game-flight-drawn.flying.worst-frame", flying.Worst, "ms");
            report.Add("game-flight-drawn.most-draw-calls", drawCalls, "calls/frame");
            report.Add("game-flight-drawn.target", 1000.0 / 60.0, "ms");
        }
        finally
        {
            BenchWindow.Close();
        }
    }
}
