using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// The callbacks of one step come in a fixed order whatever found them: trigger exits, then
/// trigger entries, then contacts begun, each kind by the two colliders' ids, the collider
/// with the lower id hearing first.
/// </summary>
public class CallbackOrderTests
{
    private sealed class Journal : Component
    {
        public List<string> Lines = null!;
        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"enter {SceneObject.Name}<-{other.SceneObject.Name}");
        protected internal override void OnTriggerExit(Collider other) => Lines.Add($"exit {SceneObject.Name}<-{other.SceneObject.Name}");
        protected internal override void OnCollisionEnter(Collision collision) => Lines.Add($"contact {SceneObject.Name}<-{collision.SceneObject.Name}");
    }

    [Fact]
    public void ExitsThenEntriesThenContactsEachByTheCollidersIds()
    {
        using var scene = new PhysicsScene();
        var lines = new List<string>();
        SceneObject Logged(SceneObject o)
        {
            o.AddComponent<Journal>().Lines = lines;
            return o;
        }
        var floor = Logged(PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4)));
        // Zones far from the floor; the first holds a mover at the start, the others are empty.
        var zones = new SceneObject[3];
        var movers = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            zones[i] = Logged(PhysicsScene.Box($"zone{i}", new Vector3(10 * i, 20, 0), new Vector3(2, 2, 2), trigger: true));
            movers[i] = Logged(PhysicsScene.Box($"mover{i}", new Vector3(10 * i, i == 0 ? 20 : 25, 0), new Vector3(0.5f, 0.5f, 0.5f)));
            PhysicsScene.Body(movers[i], kinematic: true);
        }
        // Crates in the air, in reverse order of their ids along the floor.
        var crates = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            crates[i] = Logged(PhysicsScene.Box($"crate{i}", new Vector3(12 - 6 * i, 10, 0), Vector3.One));
            PhysicsScene.Body(crates[i], gravity: false);
        }
        scene.Step(5);
        lines.Clear();

        // One frame: the first mover leaves its zone, the others enter theirs, the crates are put down on the floor.
        movers[0].Transform.Position = new Vector3(0, 25, 0);
        movers[1].Transform.Position = new Vector3(10, 20, 0);
        movers[2].Transform.Position = new Vector3(20, 20, 0);
        for (var i = 0; i < 3; i++) crates[i].Transform.Position = new Vector3(12 - 6 * i, 0.49f, 0);
        scene.Step();

        var expected = new List<string>();
        void Expect(string kind, IEnumerable<(SceneObject A, SceneObject B)> pairs)
        {
            static int Id(SceneObject o) => o.GetComponent<Collider>()!.InstanceId;
            foreach (var (a, b) in pairs
                .Select(p => Id(p.A) < Id(p.B) ? p : (A: p.B, B: p.A))
                .OrderBy(p => Id(p.A)).ThenBy(p => Id(p.B)))
            {
                expected.Add($"{kind} {a.Name}<-{b.Name}");
                expected.Add($"{kind} {b.Name}<-{a.Name}");
            }
        }
        Expect("exit", [(zones[0], movers[0])]);
        Expect("enter", [(movers[2], zones[2]), (zones[1], movers[1])]);
        Expect("contact", crates.Select(c => (c, floor)));
        Assert.Equal(expected, lines);
    }
}
