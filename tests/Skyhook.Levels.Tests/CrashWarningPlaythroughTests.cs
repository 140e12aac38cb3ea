/*
 * Flies each listed level headless with the autopilot and counts the frames on which the crash
 * warning shows anything. One loop drives it: the pilot sets its input, the host steps, then the
 * scene is read. The host keeps its data in a temporary folder that Dispose deletes, after the
 * test's own using has closed the host.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Play;
using Skyhook.Game.Tests.Content;

namespace Skyhook.Levels.Tests;

/// <summary>
/// The crash warning on every listed level in the real game scene: silent through the pilot's
/// whole flight, its swoops down to the passengers and over the rocks included.
/// </summary>
public sealed class CrashWarningPlaythroughTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-warn").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    public static TheoryData<int> Levels() => LevelPlaythroughTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_pilot_flies_every_level_without_a_warning(int number)
    {
        using var host = GameSceneHost.StartAt(dataDir, number);
        var pilot = new Autopilot(host.Runtime) { LastLevel = number - 1 };
        var level = LevelState.Of(host.Runtime);
        var warned = new List<int>();
        var lowest = float.MaxValue;
        // The frame cap ends a stuck flight, which then fails the outcome check below.
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !pilot.Done && !level.HasEnded; frame++)
        {
            pilot.BeforeStep();
            host.Step();
            using var scope = host.Runtime.Enter();
            if (SceneObject.FindObjectOfType<CrashWarning>()!.Showing != CrashThreat.None) warned.Add(host.Frame);
            if (AircraftController.Find() is { IsFlying: true } aircraft) lowest = MathF.Min(lowest, aircraft.aircraftTransform.Position.Y);
        }
        Assert.Equal(LevelOutcome.Won, level.Outcome);
        // The message is built even when the check passes, so FirstOrDefault, giving 0 for an
        // empty list, keeps a silent flight from throwing.
        Assert.True(warned.Count == 0, $"level {number}: warned on {warned.Count} frames from frame {warned.FirstOrDefault()}; lowest height flown {lowest:0.0} m");
    }
}
