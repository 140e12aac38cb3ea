/*
 * Checks mesh colliders by dropping a unit crate on them and reading its height after many steps.
 * An unusable mesh must yield a warning and let the crate fall, a grid must hold it from the front
 * side only, and a mesh swapped or moved after entering the world must catch it at the new height.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Physics;

public class MeshColliderTests
{
    public static TheoryData<string, Mesh?> BadMeshes => new()
    {
        { "no mesh", null },
        { "empty", new Mesh { Name = "empty" } },
        { "degenerate", Degenerate() },
    };

    /// <summary>
    /// Three vertices in a line on the x axis, at 0, 1 and 2: the indices are valid, but the
    /// triangle has no area.
    /// </summary>
    private static Mesh Degenerate()
    {
        var mesh = new Mesh { Name = "flat", Vertices = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0) } };
        mesh.Indices = new[] { 0, 1, 2 };
        return mesh;
    }

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void AnUnusableMeshIsReportedByObjectAndTheSceneGoesOn(string _, Mesh? mesh)
    {
        using var scene = new PhysicsScene();
        var island = new SceneObject("Island 3");
        island.AddComponent<MeshCollider>().sharedMesh = mesh;
        Runtime.Current.Scene.AddRoot(island);
        var crate = PhysicsScene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(crate);

        scene.Step(60);

        // One match exactly: a warning repeated on each of the 60 steps fails here just as a
        // missing one does.
        Assert.Single(scene.Warnings, w => w.Contains("'Island 3'"));
        Assert.True(crate.Transform.Position.Y < 0f); // nothing to land on, but the world steps on
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TrianglesCollideOnTheirFrontSideOnly(bool flipped, bool holds)
    {
        using var scene = new PhysicsScene();
        var mesh = MeshFixtures.Grid(4, 2f);
        if (flipped)
        {
            var indices = mesh.Indices.ToArray();
            // Swapping the last two corners reverses the winding: the grid's first triangle 0, 5,
            // 1 becomes 0, 1, 5 and faces down.
            for (var i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            mesh.Indices = indices;
        }
        var floor = new SceneObject("floor");
        floor.AddComponent<MeshCollider>().sharedMesh = mesh;
        Runtime.Current.Scene.AddRoot(floor);
        var crate = PhysicsScene.Box("crate", new Vector3(0.3f, 2, 0.3f), Vector3.One);
        PhysicsScene.Body(crate);

        scene.Step(120);

        // A crate resting on the grid has its centre at 0.5, half its size; one that fell through
        // is far below 0.4.
        Assert.Equal(holds, crate.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void AssigningAnotherMeshOrMovingTheColliderIsFollowed()
    {
        using var scene = new PhysicsScene();
        var floor = new SceneObject("floor");
        var collider = floor.AddComponent<MeshCollider>();
        collider.sharedMesh = MeshFixtures.Grid(4, 2f);
        Runtime.Current.Scene.AddRoot(floor);
        scene.Step();

        var raised = MeshFixtures.Grid(4, 2f);
        raised.Vertices = raised.Vertices.Select(v => v + new Vector3(0, 1, 0)).ToArray();
        collider.sharedMesh = raised;
        floor.Transform.Position = new Vector3(0, 0.5f, 0);
        var crate = PhysicsScene.Box("crate", new Vector3(0, 4, 0), Vector3.One);
        PhysicsScene.Body(crate);
        scene.Step(120);

        // The surface lies at 1 (vertices) + 0.5 (object) and the crate's centre 0.5 above it, so
        // 2. Missing the move would give 1.5, missing the new mesh 1.
        Assert.InRange(crate.Transform.Position.Y, 1.95f, 2.05f);
    }
}
