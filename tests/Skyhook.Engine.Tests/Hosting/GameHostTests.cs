/*
 * Checks how GameHost.Run drives a host from opening to closing. HeadlessHost is run for real to
 * see which condition stops its stepping, while Journal overrides the phase methods and lists them
 * in the order Run calls them. Custom frame behaviour enters Journal as a delegate whose result
 * says whether to go on, and failures are injected by throwing from a phase.
 */
using Skyhook.Engine.Hosting;

namespace Skyhook.Engine.Tests.Hosting;

/// <summary>The host's loop: when it stops, and which of its phases a form gets to run.</summary>
public sealed class GameHostTests
{
    /// <summary>A form that writes down its phases, as the window's form overrides them.</summary>
    private sealed class Journal(Func<GameHost, bool>? frame = null, bool failOpening = false) : GameHost
    {
        public List<string> Phases { get; } = new();

        protected override void Open(int? frameLimit)
        {
            Phases.Add("open");
            // The phase is noted before the throw, so a failed opening still shows up in the list.
            if (failOpening) throw new InvalidOperationException("no window");
        }

        protected override bool RunFrame(int? frameLimit)
        {
            Phases.Add("frame");
            // Without a delegate the result is null and the base frame runs; a delegate replaces
            // the base frame entirely, frame limit included.
            return frame?.Invoke(this) ?? base.RunFrame(frameLimit);
        }

        protected override void Ended() => Phases.Add("ended");

        protected override void Close() => Phases.Add("close");
    }

    [Theory]
    [InlineData("frame limit", 5)]
    [InlineData("finished", 3)]
    [InlineData("quit", 4)]
    public void A_headless_run_steps_until_its_limit_the_play_ends_or_the_game_quits(string how, int frames)
    {
        using var host = new HeadlessHost();
        var before = 0;
        host.BeforeStep = () => before++;
        if (how == "finished") host.Finished = () => host.Frame >= 3;
        // The quit is requested after step 4, and the expected count of 4 means that no fifth step
        // may start.
        if (how == "quit") host.AfterStep = () => { if (host.Frame == 4) host.Runtime.RequestQuit(); };
        // Only the first case passes a limit; in the other two the run has to end through its
        // callback, or it would not end.
        host.Run(how == "frame limit" ? 5 : null);
        Assert.Equal(frames, host.Frame);
        Assert.Equal(frames, before);
    }

    [Fact]
    public void A_form_opens_runs_its_frames_until_one_says_stop_then_ends_and_closes()
    {
        // Two steps a frame: after the first frame the count is 2 and the run goes on, after the
        // second it is 4 and the delegate returns false, hence two "frame" entries and not the 100
        // of the limit.
        using var host = new Journal(h => { h.Step(2); return h.Frame < 4; });
        host.Run(100);
        Assert.Equal(new[] { "open", "frame", "frame", "ended", "close" }, host.Phases);
        Assert.Equal(4, host.Frame);
    }

    [Fact]
    public void A_failure_while_opening_or_in_a_frame_still_closes_but_does_not_end()
    {
        using var failing = new Journal(failOpening: true);
        Assert.Throws<InvalidOperationException>(() => failing.Run(10));
        // The list is read before the using disposes the host, so this "close" comes from Run
        // itself.
        Assert.Equal(new[] { "open", "close" }, failing.Phases);

        using var throwing = new Journal(_ => throw new IOException("disk gone"));
        Assert.Throws<IOException>(() => throwing.Run(10));
        Assert.Equal(new[] { "open", "frame", "close" }, throwing.Phases);
    }
}
