/*
 * Checks a file that grows one record at a time: how it mends an unfinished last line, moves aside
 * when full, and pauses after a failure. Most tests drive AppendFile directly on a temporary
 * folder, with the clock passed in where time matters. The last goes through a running Runtime and
 * its disk writer, to show that analytics records get the same mending.
 */
using System.Text;
using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Tests.Services;

public sealed class AppendFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string FilePath => folder.File("events.jsonl");

    public void Dispose() => folder.Dispose();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each row gives the text already in the file, the repair, and what must be left of it. Cut
    /// drops everything after the last newline, or the whole text if there is none; EndLine keeps
    /// the partial line and closes it with a newline.
    /// </summary>
    public static TheoryData<string, TailRepair, string> Tails => new()
    {
        { "", TailRepair.Cut, "" },
        { "{\"a\":1}\n", TailRepair.Cut, "{\"a\":1}\n" },
        // A record cut by a full disk, which an unmended tail would glue to the next: {"sdk":"socia{"sdk":"social",...
        { "{\"a\":1}\n{\"sdk\":\"socia", TailRepair.Cut, "{\"a\":1}\n" },
        { "{\"sdk\":\"socia", TailRepair.Cut, "" },
        { "{\"a\":1}\n" + new string('x', 10000), TailRepair.Cut, "{\"a\":1}\n" },
        { new string('x', 9000) + "\n" + new string('y', 5000), TailRepair.Cut, new string('x', 9000) + "\n" },
        { "line one\nline tw", TailRepair.EndLine, "line one\nline tw\n" },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void A_cut_tail_is_mended_before_the_next_record(string existing, TailRepair repair, string kept)
    {
        File.WriteAllText(FilePath, existing);
        using var file = new AppendFile(FilePath, 1 << 20, 2, repair, holdOpen: false);

        Assert.True(file.TryAppend(Bytes("{\"next\":2}\n")));

        Assert.Equal(kept + "{\"next\":2}\n", File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_its_size_the_file_moves_aside_keeping_a_few_older_ones_in_order(bool holdOpen)
    {
        using var file = new AppendFile(FilePath, 100, 2, TailRepair.Cut, holdOpen);
        var written = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            // The four-digit number keeps every record the same length. Three take 78 bytes and a
            // fourth would make 104, over the limit of 100.
            string record = $"{{\"n\":{i:D4},\"pad\":\"xxxxxx\"}}\n"; // 26 bytes
            Assert.True(file.TryAppend(Bytes(record)));
            written.Add(record);
        }
        // Closed before the files are read back, as one of the cases holds the file open. The
        // using disposes it a second time, so Dispose must allow that.
        file.Dispose();

        // Oldest first: after 40 records these hold numbers 33 to 35, 36 to 38, and 39.
        string[] files = [file.OldFile(2), file.OldFile(1), FilePath];
        Assert.Equal(files.OrderBy(f => f), Directory.GetFiles(folder.Path).OrderBy(f => f));
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 100));
        string kept = string.Concat(files.Select(File.ReadAllText));
        // What is kept must be an unbroken end of all that was written, so only the oldest records
        // may be lost and none may change place.
        Assert.EndsWith(kept, string.Concat(written));
        // Three 26-byte records fit in 100 bytes: two full older files and the one record after them.
        Assert.Equal(3 + 3 + 1, kept.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_failing_file_pauses_then_opens_again()
    {
        string blocker = folder.File("blocked");
        File.WriteAllText(blocker, "");
        // The path runs through an ordinary file, so the log's folder cannot be made until that
        // file is deleted.
        string path = Path.Combine(blocker, "skyhook.log");
        long now = 0;
        using var file = new AppendFile(path, 1 << 20, 2, TailRepair.EndLine, holdOpen: true, syncEachRecord: false, () => now);

        Assert.False(file.TryAppend(Bytes("one\n")));
        Assert.NotNull(file.Failure);
        File.Delete(blocker);
        // The obstacle is already gone, so only the pause can refuse this record. It is not kept
        // for later either: the file ends up with just the third one.
        Assert.False(file.TryAppend(Bytes("two\n"))); // still in the pause

        // Moves the clock by exactly the pause, so a retry must be allowed at the limit itself.
        now += AppendFile.RetryMilliseconds;
        Assert.True(file.TryAppend(Bytes("three\n")));
        Assert.Null(file.Failure);
        Assert.Equal("three\n", File.ReadAllText(path));
    }

    [Fact]
    public void Analytics_records_after_a_cut_one_are_whole_lines()
    {
        using var log = new LogCapture();
        File.WriteAllText(folder.File(Analytics.AnalyticsEventFile.FileName), "{\"sdk\":\"social\",\"event\":\"a\"}\n{\"sdk\":\"socia");
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = folder.Path });

        Analytics.AnalyticsEventFile.Append("social", "Level Started");
        Analytics.AnalyticsEventFile.Append("attribution", "start");
        Assert.True(runtime.DiskWriter.Drain(TimeSpan.FromSeconds(10)));

        string[] lines = File.ReadAllLines(folder.File(Analytics.AnalyticsEventFile.FileName));
        // The whole record from before, plus the two new ones; the cut piece is gone.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
        Assert.Contains("Level Started", lines[1]);
        Assert.Empty(log.Entries);
    }
}
