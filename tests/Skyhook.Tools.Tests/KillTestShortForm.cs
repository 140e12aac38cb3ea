/*
 * Runs KillHarness and SignalRounds with small counts and turns their problem lists into test
 * failures. Each test takes its seed from the clock and prints it on failure, so the same random
 * choices can be drawn again.
 */
using Skyhook.KillTest;

namespace Skyhook.Tools.Tests;

/// <summary>A short run of the kill harness; the full one (a thousand kills) is a command in the README.</summary>
public sealed class KillTestShortForm
{
    [SkippableFact]
    public void Writers_killed_at_random_moments_never_leave_a_broken_file_or_lost_progress()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGKILL is a Unix signal");
        string dir = Directory.CreateTempSubdirectory("skyhook-kill").FullName;
        int seed = Environment.TickCount;
        try
        {
            var result = KillHarness.Run(30, dir, seed, KillHarness.WriterCommand(), TextWriter.Null);

            Assert.True(result.Problems.Count == 0, $"seed {seed}:\n" + string.Join("\n", result.Problems));
            // An empty problem list could also come from writers killed before any save, so a
            // value above 0 is required too.
            Assert.True(result.LastValue > 0, "the writers never saved anything, so nothing was tested");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SkippableFact]
    public void Each_quit_signal_on_a_full_disk_says_what_could_not_be_saved_and_keeps_what_was()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the rounds fill a tmpfs");
        int seed = Environment.TickCount;

        // Three rounds over three names give each signal one round.
        var result = SignalRounds.Run(3, ["TERM", "INT", "HUP"], seed, TextWriter.Null);

        Skip.If(result is null, "cannot mount a tmpfs here (needs root)");
        Assert.True(result.Problems.Count == 0, $"seed {seed}:\n" + string.Join("\n", result.Problems));
    }
}
