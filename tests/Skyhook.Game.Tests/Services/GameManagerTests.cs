/*
 * Checks the frame rate set at start-up and the two kinds of haptic call: ProcessHaptic, which is
 * rate limited, and the named pulses, which are not. The pulses are counted by kind through the
 * fixture's Haptics.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Services;

public sealed class GameManagerTests : GameFixture
{
    [Fact]
    public void Start_up_sets_sixty_frames_per_second()
    {
        Create<GameManager>("game");
        Assert.Equal(60, Runtime.TargetFrameRate);
    }

    [Fact]
    public void Throttled_light_pulse_fires_at_most_once_per_tenth_of_a_second()
    {
        // Frames begin at 0, 1/60, 2/60 …; pulses asked at 0, 0.05, 0.1 and 0.15 s.
        var pulsedAt = new List<int>();
        // Frame 3 is only 0.05 s after the pulse at 0 and is refused; frame 6 is 0.1 s after it
        // and passes; frame 9 is measured from 6, so it is refused.
        for (var frame = 0; frame <= 9; frame += 3)
        {
            while (Host.Frame < frame + 1) Host.Step();
            var before = Haptics.Count(HapticKind.Light);
            GameManager.ProcessHaptic();
            GameManager.ProcessHaptic(); // a second call in the same frame never pulses
            if (Haptics.Count(HapticKind.Light) > before) pulsedAt.Add(frame);
        }
        Assert.Equal(new[] { 0, 6 }, pulsedAt);
        Assert.Equal(2, Haptics.Count(HapticKind.Light));
    }

    [Fact]
    public void Other_pulses_are_never_throttled_and_need_no_manager_in_the_scene()
    {
        GameManager.HapticMedium();
        Host.Step();
        GameManager.HapticMedium();
        GameManager.HapticVibrate();
        GameManager.HapticHeavy();
        GameManager.HapticLight();
        GameManager.HapticLight();
        Assert.Equal(2, Haptics.Count(HapticKind.Medium));
        Assert.Equal(1, Haptics.Count(HapticKind.Vibrate));
        Assert.Equal(1, Haptics.Count(HapticKind.Heavy));
        Assert.Equal(2, Haptics.Count(HapticKind.Light));
    }
}
