/*
 * Exercises the static Log class, the LogMarkup colour conversion and the console, file and memory
 * sinks. Sinks and the minimum level are shared by the whole process, so the class joins the
 * ProcessWide collection and Dispose restores both after each test. Most Log tests register a
 * MemoryLogSink, write through Log and compare the recorded entries. The console and file sinks
 * are mostly driven directly, with StringWriters, temporary folders and a hand-moved clock in
 * place of the real surroundings. Small private sinks and a formatting probe supply the awkward
 * cases: throwing, self-removal and counting.
 */
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Tests.Services;

[Collection(ProcessWide.Name)]
public sealed class LogTests : IDisposable
{
    private const string Esc = "\u001b";

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards. Tests that add a sink
    /// without clearing first rely on this to start with no sinks and the Info level.
    /// </summary>
    public void Dispose()
    {
        Log.ClearSinks();
        Log.MinimumLevel = LogLevel.Info;
    }

    /// <summary>
    /// Stripping does not validate the colour: the named colour "red" goes too, and so does a close
    /// without an open. Only the tag itself is removed, which is why the stray close leaves two
    /// spaces behind. A tag without its "&gt;" is ordinary text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<color=#FF0000>red</color> and plain", "red and plain")]
    [InlineData("a <color=#FF0000>b <color=#00FF00>c</color> d</color> e", "a b c d e")]
    [InlineData("<color=#0000FF>never closed", "never closed")]
    [InlineData("<color=red>named</color>", "named")]
    [InlineData("<COLOR=#ff8000>case</COLOR>", "case")]
    [InlineData("3 < 4 and <b>bold</b> stay", "3 < 4 and <b>bold</b> stay")]
    [InlineData("<color=#FF0000 unterminated", "<color=#FF0000 unterminated")]
    [InlineData("stray </color> close", "stray  close")]
    public void Strip_removes_colour_tags_only(string input, string expected)
    {
        Assert.Equal(expected, LogMarkup.Strip(input));
    }

    /// <summary>
    /// Each pair of hex digits becomes one decimal component, so #FF8000 gives 255;128;0, and a
    /// fourth pair is accepted but not used. A colour that cannot be read loses its tags without
    /// emitting any sequence, and its close must not emit a reset either.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF8000>hot</color>!", Esc + "[38;2;255;128;0mhot" + Esc + "[0m!")]
    [InlineData("<color=#ff000080>alpha ignored</color>", Esc + "[38;2;255;0;0malpha ignored" + Esc + "[0m")]
    // The inner close goes back to the outer colour, not to the terminal default.
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>",
        Esc + "[38;2;255;0;0ma" + Esc + "[38;2;0;255;0mb" + Esc + "[38;2;255;0;0mc" + Esc + "[0m")]
    // An unclosed colour is reset at the end so it cannot bleed into the next line.
    [InlineData("<color=#0000FF>blue", Esc + "[38;2;0;0;255mblue" + Esc + "[0m")]
    [InlineData("<color=red>not hex</color>", "not hex")]
    [InlineData("<color=#12345>bad length</color>", "bad length")]
    [InlineData("no tags", "no tags")]
    public void ToAnsi_turns_colour_tags_into_24_bit_sequences(string input, string expected)
    {
        Assert.Equal(expected, LogMarkup.ToAnsi(input));
    }

    /// <summary>
    /// Without a terminal the markup is stripped and the level is plain text. With one, only the
    /// "error:" prefix turns red and the message after it keeps its own colours. Info has no prefix
    /// in either mode.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, false, "<color=#FF0000>x</color>", "x")]
    [InlineData(LogLevel.Warning, false, "<color=#FF0000>x</color>", "warning: x")]
    [InlineData(LogLevel.Error, false, "boom", "error: boom")]
    [InlineData(LogLevel.Info, true, "<color=#FF0000>x</color>", Esc + "[38;2;255;0;0mx" + Esc + "[0m")]
    [InlineData(LogLevel.Error, true, "boom", Esc + "[31merror:" + Esc + "[0m boom")]
    public void Console_sink_prefixes_problems_and_colours_only_a_terminal(LogLevel level, bool terminal, string message, string expected)
    {
        var output = new StringWriter();
        new ConsoleLogSink(output, terminal).Write(level, message);
        Assert.Equal(expected + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void With_no_sink_nothing_is_written_anywhere()
    {
        Log.ClearSinks();
        // Both console streams are swapped for one writer, so output on either would show up. The
        // finally block puts them back even when a call throws, because they too belong to the
        // whole process.
        var originalError = Console.Error;
        var originalOut = Console.Out;
        var captured = new StringWriter();
        Console.SetError(captured);
        Console.SetOut(captured);
        try
        {
            Log.Error("nobody listens");
            Log.Exception(new InvalidOperationException("x"), "context");
        }
        finally
        {
            Console.SetError(originalError);
            Console.SetOut(originalOut);
        }
        Assert.Equal("", captured.ToString());
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        Log.Debug("hidden");
        Log.Info("shown");
        // The level is changed between lines to show that it is read at each call and that lines
        // dropped earlier are not replayed: "hidden" stays lost after Debug is allowed.
        Log.MinimumLevel = LogLevel.Error;
        Log.Warning("hidden too");
        Log.Error("shown too");
        Log.MinimumLevel = LogLevel.Debug;
        Log.Debug("now shown");

        Assert.Equal(new[] { (LogLevel.Info, "shown"), (LogLevel.Error, "shown too"), (LogLevel.Debug, "now shown") }, log.Entries);
    }

    [Fact]
    public void Interpolated_debug_lines_are_not_formatted_when_dropped()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var probe = new FormatProbe();
        // Passing an interpolated string to a plain string parameter would call ToString before
        // Debug could look at the level. A count of 0 here therefore proves that the level is
        // checked before the value is formatted.
        Log.Debug($"value {probe}");
        Assert.Equal(0, probe.Formatted);

        Log.MinimumLevel = LogLevel.Debug;
        Log.Debug($"value {probe}");
        Assert.Equal(1, probe.Formatted);
        Assert.Equal((LogLevel.Debug, "value probe"), Assert.Single(log.Entries));
    }

    [Fact]
    public void Exception_line_carries_context_type_message_and_stack()
    {
        using var log = new LogCapture();
        // The exception is really thrown, from a named method, because one that was only
        // constructed has no stack trace and the last assertion looks for that method's name.
        try { ThrowForTest(); }
        catch (Exception e) { Log.Exception(e, "while loading level 3"); }

        var (level, message) = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("while loading level 3: ", message);
        Assert.Contains("System.InvalidOperationException", message);
        Assert.Contains("the reactor is on fire", message);
        Assert.Contains(nameof(ThrowForTest), message);
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others_or_the_caller()
    {
        var memory = new MemoryLogSink();
        // The throwing sink is registered ahead of the memory sink, so an exception that escaped
        // from it would keep the line from being delivered further and would also surface at
        // Log.Info.
        Log.AddSink(new ThrowingSink());
        Log.AddSink(memory);
        Log.Info("still delivered");
        Assert.Equal((LogLevel.Info, "still delivered"), Assert.Single(memory.Entries));
    }

    [Fact]
    public void A_sink_added_twice_receives_each_line_once_and_removal_stops_it()
    {
        var memory = new MemoryLogSink();
        Log.AddSink(memory);
        // The second add must not register the sink again. If it did, "one" would be recorded
        // twice, and a single removal could leave a registration that still receives "two".
        Log.AddSink(memory);
        Log.Info("one");
        Log.RemoveSink(memory);
        Log.Info("two");
        Assert.Equal(new[] { (LogLevel.Info, "one") }, memory.Entries);
    }

    [Fact]
    public void Changing_sinks_during_a_write_affects_only_later_lines()
    {
        var after = new MemoryLogSink();
        var selfRemoving = new SelfRemovingSink();
        // The sink that removes itself stands before the other one. If removal shifted the list
        // being walked, the neighbour could be skipped for "first" and end with one entry instead
        // of two.
        Log.AddSink(selfRemoving);
        Log.AddSink(after);

        Log.Info("first");
        Log.Info("second");

        Assert.Equal(1, selfRemoving.Received);
        Assert.Equal(2, after.Entries.Count);
    }

    [Fact]
    public void Sinks_changing_on_another_thread_never_break_a_writer()
    {
        var memory = new MemoryLogSink();
        Log.AddSink(memory);
        // An exception left unhandled on a raw thread would end the test process, so the thread
        // stores it here. It is read only after Join, when the thread can no longer write it.
        Exception? failure = null;
        using var stop = new ManualResetEventSlim();
        var churn = new Thread(() =>
        {
            try
            {
                while (!stop.IsSet)
                {
                    var extra = new MemoryLogSink();
                    Log.AddSink(extra);
                    Log.RemoveSink(extra);
                }
            }
            catch (Exception e) { failure = e; }
        });
        churn.Start();
        // The memory sink stays registered throughout while others come and go beside it, so the
        // count must be exactly 20000: a lower one means a lost line, a higher one a repeated
        // line.
        for (int i = 0; i < 20000; i++) Log.Info("line");
        stop.Set();
        churn.Join();

        Assert.Null(failure);
        Assert.Equal(20000, memory.Entries.Count);
    }

    [Fact]
    public void File_sink_appends_plain_timestamped_lines()
    {
        using var folder = new TempFolder();
        // The test does not create the logs folder itself. The second sink opens the same path
        // after the first is disposed, so finding two lines proves that an existing log is
        // appended to and not truncated.
        string path = folder.File("logs/skyhook.log");
        using (var sink = new FileLogSink(path, new StringWriter()))
        {
            sink.Write(LogLevel.Info, "<color=#FF0000>caught</color> 3 passengers");
            Assert.False(sink.Failed);
        }
        using (var sink = new FileLogSink(path, new StringWriter()))
            sink.Write(LogLevel.Warning, "second run");

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The first line is matched whole: date, time to the millisecond, level in brackets, then
        // the message with its colour tags removed.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] caught 3 passengers$", lines[0]);
        Assert.EndsWith(" [Warning] second run", lines[1]);
    }

    [Fact]
    public void File_sink_on_an_unwritable_path_reports_once_and_goes_quiet()
    {
        using var folder = new TempFolder();
        // A plain file stands where the log's folder should be. That blocks the path even for
        // root, whom permission bits would not stop.
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var report = new StringWriter();

        var sink = new FileLogSink(Path.Combine(blocker, "skyhook.log"), report);
        Log.AddSink(sink);
        Log.Error("first");
        Log.Error("second");
        // Disposing comes before the report is read, so closing a failed sink is also held to the
        // limit of one reported line.
        sink.Dispose();

        Assert.True(sink.Failed);
        string[] reported = report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("skyhook.log", Assert.Single(reported));
    }

    [Fact]
    public void File_sink_comes_back_after_a_failure_and_says_how_many_lines_were_lost()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("not-yet-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "skyhook.log");
        var report = new StringWriter();
        // The sink reads time through the lambda, which captures this variable, so the retry delay
        // passes only when the test moves it and no real waiting is needed.
        long now = 0;
        using var sink = new FileLogSink(path, report, FileLogSink.DefaultMaxBytes, FileLogSink.DefaultKeepOld, () => now);

        sink.Write(LogLevel.Info, "lost one");
        sink.Write(LogLevel.Info, "lost two");
        File.Delete(blocker);
        // Removing the obstacle is not enough on its own; the clock also has to reach the retry
        // interval. The next write then puts the notice about the 2 lost lines ahead of "back",
        // which makes two lines in the file.
        now += AppendFile.RetryMilliseconds;
        sink.Write(LogLevel.Info, "back");

        Assert.False(sink.Failed);
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("[Warning] 2 log lines could not be written", lines[0]);
        Assert.EndsWith("[Info] back", lines[1]);
        Assert.Single(report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void File_sink_rotates_at_its_size()
    {
        using var folder = new TempFolder();
        string path = folder.File("skyhook.log");
        // A line takes about 40 bytes, so 500 lines come to nearly 20,000, roughly ten times the
        // limit. That forces many rotations, and with keepOld 2 only the current file and two
        // older ones may remain.
        using (var sink = new FileLogSink(path, new StringWriter(), maxBytes: 2000, keepOld: 2))
            for (int i = 0; i < 500; i++) sink.Write(LogLevel.Info, $"line {i}");

        Assert.Equal(new[] { "skyhook.log", "skyhook.log.1", "skyhook.log.2" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.InRange(new FileInfo(f).Length, 1, 2000));
        Assert.EndsWith("[Info] line 499", File.ReadAllLines(path)[^1]);
    }

    private static void ThrowForTest() => throw new InvalidOperationException("the reactor is on fire");

    private sealed class FormatProbe
    {
        public int Formatted { get; private set; }
        public override string ToString() { Formatted++; return "probe"; }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("sink broke");
    }

    private sealed class SelfRemovingSink : ILogSink
    {
        public int Received { get; private set; }
        /// <summary>
        /// Counts first and then removes itself while Log is still delivering the line, which is
        /// the re-entrant case the test needs.
        /// </summary>
        public void Write(LogLevel level, string message) { Received++; Log.RemoveSink(this); }
    }
}
