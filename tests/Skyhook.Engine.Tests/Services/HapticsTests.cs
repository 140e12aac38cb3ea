namespace Skyhook.Engine.Tests.Services;

public sealed class HapticsTests : IDisposable
{
    private readonly LogCapture log = new(LogLevel.Debug);
    private readonly List<HapticKind> pulses = new();

    public HapticsTests()
    {
        Haptics.Enabled = true;
        Haptics.ResetCounts();
        Haptics.Pulsed += pulses.Add;
    }

    public void Dispose()
    {
        Haptics.Pulsed -= pulses.Add;
        Haptics.Enabled = true;
        Haptics.ResetCounts();
        log.Dispose();
    }

    [Fact]
    public void Each_request_is_counted_by_kind_announced_and_logged()
    {
        Haptics.Light();
        Haptics.Medium();
        Haptics.Medium();
        Haptics.Heavy();
        Haptics.Vibrate();
        Haptics.Vibrate();
        Haptics.Vibrate();

        Assert.Equal(1, Haptics.Count(HapticKind.Light));
        Assert.Equal(2, Haptics.Count(HapticKind.Medium));
        Assert.Equal(1, Haptics.Count(HapticKind.Heavy));
        Assert.Equal(3, Haptics.Count(HapticKind.Vibrate));
        Assert.Equal(new[] { HapticKind.Light, HapticKind.Medium, HapticKind.Medium, HapticKind.Heavy,
            HapticKind.Vibrate, HapticKind.Vibrate, HapticKind.Vibrate }, pulses);
        Assert.Contains((LogLevel.Debug, "haptic: Medium"), log.Entries);
        Assert.Equal(7, log.Entries.Count);

        Haptics.ResetCounts();
        Assert.All(Enum.GetValues<HapticKind>(), kind => Assert.Equal(0, Haptics.Count(kind)));
    }

    [Fact]
    public void While_disabled_requests_leave_no_trace()
    {
        Haptics.Enabled = false;
        Haptics.Light();
        Haptics.Heavy();
        Haptics.Enabled = true;
        Haptics.Heavy();

        Assert.Equal(0, Haptics.Count(HapticKind.Light));
        Assert.Equal(1, Haptics.Count(HapticKind.Heavy));
        Assert.Equal(new[] { HapticKind.Heavy }, pulses);
        Assert.Single(log.Entries);
    }
}
