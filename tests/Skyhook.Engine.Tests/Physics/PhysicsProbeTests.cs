/*
 * Drops a unit box onto a floor and prints its position and contact journal for steps 36 to 59,
 * then the whole journal, for reading by eye; only an exception fails it.
 */
using System.Numerics;

namespace Skyhook.Engine.Tests.Physics;

public class PhysicsProbeTests
{
    [Fact]
    public void Drop()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = PhysicsScene.Box("ball", new Vector3(0, 3, 0), Vector3.One);
        var rb = PhysicsScene.Body(ball);
        var rec = ball.AddComponent<ContactRecorder>();
        for (int i = 0; i < 120; i++) { scene.Step(); if (i>35 && i<60) Console.WriteLine($"{i} {ball.Transform.Position} {string.Join(",", rec.Journal)}"); }
        Console.WriteLine(string.Join(",", rec.Journal));
    }
}
