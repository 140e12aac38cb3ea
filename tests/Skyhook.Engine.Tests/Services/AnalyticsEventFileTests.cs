/*
 * Logs a run of social events of different shapes through a headless host, then reads the events
 * file back and checks that each line is a complete JSON record. Writing happens in the
 * background, so the disk writer is drained before the file is read.
 */
using System.Text.Json;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Engine.Tests.Services;

/// <summary>The events file reuses one buffer and writer: every record must still stand alone.</summary>
public sealed class AnalyticsEventFileTests : IDisposable
{
    private readonly TempFolder dataDir = new();
    private readonly HeadlessHost host;

    public AnalyticsEventFileTests()
    {
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDir.Path });
        host.Load("events", _ => { });
    }

    public void Dispose()
    {
        // The host goes first, since it works in the folder that is deleted next.
        host.Dispose();
        dataDir.Dispose();
    }

    [Fact]
    public void Records_of_different_lengths_in_a_row_are_each_one_whole_line_of_their_own()
    {
        SocialSdk.LogAppEvent("Level Completed with a long name", 1f, new Dictionary<string, object> { ["Level"] = 12, ["Mode"] = "hard" });
        SocialSdk.LogAppEvent("Short", null, null);
        SocialSdk.ActivateApp();
        SocialSdk.LogAppEvent("Level Failed", 2.5f, new Dictionary<string, object> { ["Level"] = 3 });
        Assert.True(host.Runtime.DiskWriter.Drain(TimeSpan.FromSeconds(10)));

        var records = File.ReadAllLines(Path.Combine(dataDir.Path, AnalyticsEventFile.FileName))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(r => r.GetProperty("sdk").GetString() == "social")
            .ToList();
        Assert.Equal(new[] { "Level Completed with a long name", "Short", "activateApp", "Level Failed" },
            records.Select(r => r.GetProperty("event").GetString()));
        Assert.Equal("hard", records[0].GetProperty("parameters").GetProperty("Mode").GetString());
        // A null value is left out of the record, while null parameters become an empty object;
        // only the activation record has no parameters property at all.
        Assert.False(records[1].TryGetProperty("value", out _));
        Assert.Empty(records[1].GetProperty("parameters").EnumerateObject());
        Assert.False(records[2].TryGetProperty("parameters", out _));
        Assert.Equal(2.5, records[3].GetProperty("value").GetDouble());
        Assert.Equal(3, records[3].GetProperty("parameters").GetProperty("Level").GetInt32());
        // Mode was in the first record only; finding it here would mean text left over from an
        // earlier, longer record.
        Assert.False(records[3].GetProperty("parameters").TryGetProperty("Mode", out _));
    }
}
