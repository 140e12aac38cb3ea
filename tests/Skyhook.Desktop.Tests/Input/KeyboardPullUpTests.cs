using Skyhook.Desktop.Input;
using Skyhook.Engine.Core;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Desktop.Tests.Input;

/// <summary>
/// The crash warning against the slowest way to pull up, the pitch keys on the real game scene:
/// a keyboard player who dives with Down held, sees the warning, and up to 0.4 s later lets go
/// of Down and holds Up, clears.
/// </summary>
public sealed class KeyboardPullUpTests : KeyboardGameTests
{
    private void FramesUntil(Func<bool> done, KeyState keys, int most = 900)
    {
        for (var i = 0; i < most && !done(); i++) Frames(1, keys);
        Assert.True(done(), "never got there");
    }

    [Theory]
    // the height the dive starts from, where, and the frames Down is still held after the step that
    // raised the warning (23: Up moves the aircraft on the step 0.4 s after it)
    [InlineData(12f, 115f, 20)]
    [InlineData(12f, 98f, 20)]
    [InlineData(8f, 98f, 23)]
    [InlineData(8f, 115f, 23)]
    [InlineData(8f, 70f, 23)]
    public void A_keyboard_player_who_pulls_up_within_the_reaction_time_after_the_warning_clears(float height, float diveAt, int reaction)
    {
        var aircraft = AircraftController.Instance;
        var level = LevelState.Of(session.Runtime);
        var warning = SceneObject.FindObjectOfType<CrashWarning>()!;
        Frames(1, new KeyState(Submit: true));
        Frames(1, new KeyState());
        FramesUntil(() => aircraft.actionState == ActionState.PickUp, new KeyState());
        FramesUntil(() => aircraft.planeRotation.X <= -15f, new KeyState(Hold: true, Pitch: 1));
        FramesUntil(() => aircraft.aircraftTransform.Position.Y >= height - 1.5f, new KeyState(Hold: true));
        FramesUntil(() => aircraft.planeRotation.X >= 0f, new KeyState(Hold: true, Pitch: -1));
        FramesUntil(() => aircraft.aircraftTransform.Position.Z >= diveAt, new KeyState(Hold: true));

        FramesUntil(() => warning.Showing != CrashThreat.None || level.HasEnded, new KeyState(Hold: true, Pitch: -1), 300);
        Assert.False(level.HasEnded, "crashed with no warning");
        var threat = warning.Showing;
        Frames(reaction, new KeyState(Hold: true, Pitch: -1));
        Assert.False(level.HasEnded, $"warned of {threat} too late: crashed within the reaction time");
        // Up held until the nose itself points above the horizon: out of the dive.
        FramesUntil(() => aircraft.aircraftTransform.EulerAngles.X > 180f || level.HasEnded, new KeyState(Hold: true, Pitch: 1), 240);
        Assert.True(!level.HasEnded, $"warned of {threat}, crashed ({level.Cause}) though the player pulled up in time");
    }
}
