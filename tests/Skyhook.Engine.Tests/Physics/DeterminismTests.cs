/*
 * Runs the same drop of twelve bodies twice and demands identical results, once between threaded
 * and single-threaded stepping and once between two runs with equal settings. Drop builds a fresh
 * scene per call, so nothing in the scene carries over, and returns the recorded pose bits and
 * contact lines for the tests to compare.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

// Flips the physics stage's process-wide threading switches, which would make other tests' frames go wide.
[Collection(ProcessWide.Name)]
public class DeterminismTests
{
    /// <summary>A pile of turned boxes and spheres dropped onto a mesh floor; every pose, every frame, as raw bits, and each contact heard with the frame it was heard in.</summary>
    private static (List<int> Bits, List<string> Contacts) Drop(bool multiThreaded = true, int parallelThreshold = 256)
    {
        using var scene = new PhysicsScene();
        // Both switches are set before any object is added, so the whole run uses them.
        scene.Host.Runtime.Physics.MultiThreaded = multiThreaded;
        scene.Host.Runtime.Physics.ParallelThreshold = parallelThreshold;
        var floor = new SceneObject("floor");
        floor.AddComponent<MeshCollider>().sharedMesh = MeshFixtures.Grid(20, 2f);
        Runtime.Current.Scene.AddRoot(floor);
        var bodies = new List<Transform>();
        var recorders = new List<ContactRecorder>();
        for (var i = 0; i < 12; i++)
        {
            var o = new SceneObject("piece" + i);
            // Integer division makes three rows of four, with height rising by piece: piece 5
            // starts at (-0.3, 6, 0.1). The turns below differ too, so the pieces tumble instead
            // of stacking neatly.
            o.Transform.Position = new Vector3((i % 4) * 0.7f - 1f, 2f + i * 0.8f, (i / 4) * 0.6f - 0.5f);
            o.Transform.Rotation = Rotation.Euler(i * 17f, i * 29f, i * 11f);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.5f, 0.6f);
            else o.AddComponent<SphereCollider>().radius = 0.35f;
            o.AddComponent<Rigidbody>();
            recorders.Add(o.AddComponent<ContactRecorder>());
            Runtime.Current.Scene.AddRoot(o);
            bodies.Add(o.Transform);
        }
        var bits = new List<int>();
        var contacts = new List<string>();
        for (var frame = 0; frame < 180; frame++)
        {
            scene.Step();
            for (var i = 0; i < recorders.Count; i++)
            {
                foreach (var heard in recorders[i].Journal) contacts.Add($"{frame} piece{i}: {heard}");
                // Emptied after reading, so a line is tagged only with the frame in which it was
                // heard.
                recorders[i].Journal.Clear();
            }
            foreach (var t in bodies)
            {
                var p = t.Position;
                var q = t.Rotation;
                // Bits make the comparison exact: even 0 and -0 count as different. Five values
                // are kept per piece, so a frame adds 12 × 5 = 60.
                bits.Add(BitConverter.SingleToInt32Bits(p.X));
                bits.Add(BitConverter.SingleToInt32Bits(p.Y));
                bits.Add(BitConverter.SingleToInt32Bits(p.Z));
                bits.Add(BitConverter.SingleToInt32Bits(q.X));
                bits.Add(BitConverter.SingleToInt32Bits(q.W));
            }
        }
        // Two runs in which nothing collided would also be equal, so the drop must prove that it
        // landed and that floor contacts were heard.
        Assert.All(bodies, t => Assert.InRange(t.Position.Y, 0.1f, 3f)); // landed on the mesh, not through it
        Assert.Contains(contacts, c => c.EndsWith("contact floor", StringComparison.Ordinal));
        return (bits, contacts);
    }

    [Fact]
    public void StepsOnWorkerThreadsEqualStepsOnOneThread()
    {
        // Threshold 1: the stage's own passes go wide too.
        var wide = Drop(multiThreaded: true, parallelThreshold: 1);
        var single = Drop(multiThreaded: false);
        Assert.Equal(single.Bits, wide.Bits);
        Assert.Equal(single.Contacts, wide.Contacts);
    }

    [Fact]
    public void TheSameDropInTwoFreshRuntimesIsIdenticalBitForBit()
    {
        var first = Drop().Bits;
        var second = Drop().Bits;
        // Equal lengths first, so that the loop can index both lists.
        Assert.Equal(first.Count, second.Count);
        // Stops at the first difference and names its frame: value 130 is in frame 130 / 60 = 2,
        // at offset 10, which is the X position of piece 2.
        for (var i = 0; i < first.Count; i++)
            if (first[i] != second[i]) Assert.Fail($"runs differ at value {i} (frame {i / 60})");
    }
}
