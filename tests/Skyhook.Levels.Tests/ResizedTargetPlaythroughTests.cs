using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.World;
using Skyhook.Game.Play;
using Skyhook.Game.Tests.Content;

namespace Skyhook.Levels.Tests;

/// <summary>
/// A level with a target that shrinks on a beat, flown by the pilot twice: once as the game runs,
/// the target's shapes rebuilt only while something could reach it, once rebuilt every frame. The
/// flights must be the same to the last bit: the pilot's landing prediction reads the target's
/// bounds every frame, and the passengers land on it.
/// </summary>
public sealed class ResizedTargetPlaythroughTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-resized").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    public void The_pilot_flies_the_same_whether_a_shrinking_target_is_rebuilt_every_frame_or_only_when_something_is_near(int level)
    {
        var (putOff, result) = Fly(level, putOff: true);
        var (everyFrame, reference) = Fly(level, putOff: false);

        Assert.Equal(reference, result);
        Assert.NotEmpty(everyFrame);
        Assert.Equal(everyFrame.Count, putOff.Count);
        for (var i = 0; i < everyFrame.Count; i++)
            Assert.True(everyFrame[i] == putOff[i], $"level {level}, body {i}: at {putOff[i]}, rebuilt every frame at {everyFrame[i]}");
    }

    /// <summary>The level's result and where every rigid body of the scene ended.</summary>
    private (List<Vector3> Bodies, LevelResult Result) Fly(int level, bool putOff)
    {
        using var host = GameSceneHost.StartAt(Path.Combine(dataDir, putOff ? "put-off" : "every-frame"), level);
        host.Runtime.Physics.PutOffUnseenResizes = putOff;
        var pilot = new Autopilot(host.Runtime) { LastLevel = level - 1 };
        var result = Assert.Single(PilotFlight.Run(host.Runtime, pilot, Autopilot.MaxLevelFrames + LevelWatcher.SettleFrames + 60));
        Assert.True(host.Scene.FindFirst<ShrinkingTarget>(includeInactive: true) is not null, $"level {level} has no shrinking target");
        var bodies = new List<Rigidbody>();
        host.Scene.FindAll(bodies, includeInactive: true);
        return (bodies.Select(b => b.Transform.Position).ToList(), result);
    }
}
