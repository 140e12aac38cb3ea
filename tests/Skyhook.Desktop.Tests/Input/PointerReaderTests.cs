using System.Numerics;
using Skyhook.Desktop.Input;
using Skyhook.Desktop.Platform;
using Skyhook.Engine.Core;

namespace Skyhook.Desktop.Tests.Input;

/// <summary>The mouse from the platform's button events, frame by frame, as the engine's pointer samples.</summary>
public class PointerReaderTests
{
    private const int Height = 1000;

    /// <summary>One drawn frame: the button events since the last, the polled button and where the pointer is (window pixels).</summary>
    public readonly record struct Frame(ButtonEdge[] Edges, bool Held, float X, float Y);

    private static Frame F(bool held, float x, float y, params ButtonEdge[] edges) => new(edges, held, x, y);
    private static ButtonEdge Down(float x, float y) => new(true, new Vector2(x, y));
    private static ButtonEdge Up(float x, float y) => new(false, new Vector2(x, y));

    public static TheoryData<Frame[], string[]> Plays => new()
    {
        // A click inside one frame: the poll never saw the button down, the events did.
        { [F(false, 10, 10, Down(10, 10), Up(10, 10))], ["Down 0 (10, 990)", "Up 0 (10, 990)"] },
        // Two clicks in one frame stay two, in order.
        { [F(false, 10, 10, Down(10, 10), Up(10, 10), Down(12, 10), Up(12, 10))],
          ["Down 0 (10, 990)", "Up 0 (10, 990)", "Down 0 (12, 990)", "Up 0 (12, 990)"] },
        // A held drag: press, moves from the polled pointer, release.
        { [F(true, 10, 10, Down(10, 10)), F(true, 10, 60), F(true, 10, 60), F(false, 10, 80, Up(10, 80))],
          ["Down 0 (10, 990)", "Move 0 (10, 940)", "Up 0 (10, 920)"] },
        // The window saw the press before the raw event came: taken once, ended by the raw release.
        { [F(true, 5, 5), F(true, 5, 5, Down(5, 5)), F(false, 5, 5, Up(5, 5))], ["Down 0 (5, 995)", "Up 0 (5, 995)"] },
        // No raw events at all (a touch screen's emulated mouse): the polled button carries it.
        { [F(true, 7, 7), F(true, 7, 20), F(false, 7, 20)], ["Down 0 (7, 993)", "Move 0 (7, 980)", "Up 0 (7, 980)"] },
        // A release of a press that was never passed on is nothing.
        { [F(false, 1, 1, Up(1, 1))], [] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Every_press_and_release_reaches_the_queue_once_and_in_order(Frame[] frames, string[] expected)
    {
        using var runtime = new Runtime();
        var reader = new PointerReader();
        var samples = new List<string>();
        foreach (var frame in frames)
        {
            reader.ReplayButtons(runtime.Input, frame.Edges, frame.Held, new Vector2(frame.X, frame.Y), Height);
            runtime.Step();
            samples.AddRange(runtime.Input.Current.Select(s => $"{s.Action} {s.PointerId} ({s.Position.X:0}, {s.Position.Y:0})"));
        }
        Assert.Equal(expected, samples);
    }
}
