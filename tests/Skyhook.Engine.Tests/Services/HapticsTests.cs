/*
 * Checks the path of a vibration request: from the static Haptics calls to the current runtime's
 * device, the Pulsed event and the debug log. Each test compares these with one another, so a
 * request must show up in all of them or, when haptics are off or no runtime is running, in none.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tests.Services;

public sealed class HapticsTests : IDisposable
{
    /// <summary>
    /// Captures from Debug up, the level at which pulses are logged.
    /// </summary>
    private readonly LogCapture log = new(LogLevel.Debug);
    private readonly List<HapticKind> pulses = new();
    private readonly HeadlessHost host = new();
    private readonly RecordingHaptics device;

    public HapticsTests()
    {
        // The host's runtime already exists, made by the field initializer, and the recording
        // device has to be installed in it before a test sends a request.
        device = TestServices.Install(host.Runtime).Haptics;
        Haptics.Pulsed += pulses.Add;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Each_request_reaches_the_runtimes_device_is_announced_and_logged()
    {
        Haptics.Light();
        Haptics.Medium();
        Haptics.Medium();
        Haptics.Heavy();
        Haptics.Vibrate();
        Haptics.Vibrate();
        Haptics.Vibrate();

        Assert.Equal(1, device.Count(HapticKind.Light));
        Assert.Equal(2, device.Count(HapticKind.Medium));
        Assert.Equal(1, device.Count(HapticKind.Heavy));
        Assert.Equal(3, device.Count(HapticKind.Vibrate));
        Assert.Equal((1, 2, 1, 3), (device.CountOf(HapticKind.Light), device.CountOf(HapticKind.Medium),
            device.CountOf(HapticKind.Heavy), device.CountOf(HapticKind.Vibrate)));   // the shipped device counts too
        Assert.Equal(new[] { HapticKind.Light, HapticKind.Medium, HapticKind.Medium, HapticKind.Heavy,
            HapticKind.Vibrate, HapticKind.Vibrate, HapticKind.Vibrate }, pulses);
        Assert.Contains((LogLevel.Debug, "haptic: Medium"), log.Entries);
        // Seven requests, seven lines: nothing else may be logged, not even by the set-up.
        Assert.Equal(7, log.Entries.Count);
    }

    [Fact]
    public void While_disabled_requests_leave_no_trace()
    {
        Haptics.Enabled = false;
        Haptics.Light();
        Haptics.Heavy();
        // Enabled is static, so it is turned on again here. The request after it shows that the
        // earlier two were dropped and not held back for later.
        Haptics.Enabled = true;
        Haptics.Heavy();

        Assert.Equal(0, device.Count(HapticKind.Light));
        Assert.Equal(1, device.Count(HapticKind.Heavy));
        Assert.Equal(0, device.CountOf(HapticKind.Light));
        Assert.Equal(new[] { HapticKind.Heavy }, pulses);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void With_no_runtime_running_a_request_is_dropped()
    {
        // The clean-up disposes the host again after the test, so a second call must do no harm.
        host.Dispose();
        Assert.Null(Runtime.CurrentOrNull);
        Haptics.Heavy();
        Assert.Empty(pulses);
        // Dropping the request is silent: no warning is logged for the missing runtime.
        Assert.Empty(log.Entries);
    }
}
