using System.Numerics;
using System.Security.Cryptography;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Play;

/// <summary>
/// A hash of the game's state that matters to a play: the frame, the score, the level, the
/// aircraft's pose, speed and state, and every passenger's pose and flags, bit for bit. Two runs
/// of the same play agree on it exactly, or one of them went another way.
/// </summary>
public static class StateHash
{
    public static string Of(Runtime runtime)
    {
        var writer = new ArrayBufferWriter();
        writer.Int(runtime.Clock.FrameCount);
        writer.Int(ScoreManager.Find() is { } score ? score.Score : -1);
        writer.Int(LevelManager.Find() is { } levels ? levels.currentLevelIndex : -1);
        if (AircraftController.Find() is { } aircraft)
        {
            writer.Vector(aircraft.aircraftTransform.Position);
            writer.Quaternion(aircraft.aircraftTransform.Rotation);
            writer.Vector(aircraft.cameraParentTransform.Position);
            writer.Float(aircraft.currentMovementSpeed);
            writer.Int((int)aircraft.actionState);
            writer.Int(aircraft.currentHumanCount);
        }
        foreach (var human in SceneObject.FindObjectsOfType<Human>())
        {
            writer.Vector(human.Transform.Position);
            writer.Quaternion(human.Transform.Rotation);
            writer.Int((human.isCaught ? 1 : 0) | (human.didHitRunway ? 2 : 0) | (human.didHitScore ? 4 : 0));
        }
        return Convert.ToHexStringLower(SHA256.HashData(writer.Bytes.ToArray()));
    }

    private sealed class ArrayBufferWriter
    {
        public List<byte> Bytes { get; } = new();
        public void Int(int v) => Bytes.AddRange(BitConverter.GetBytes(v));
        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        public void Vector(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
        public void Quaternion(Quaternion q) { Float(q.X); Float(q.Y); Float(q.Z); Float(q.W); }
    }
}
