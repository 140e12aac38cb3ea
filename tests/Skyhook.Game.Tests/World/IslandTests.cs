using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.World;

public sealed class IslandTests : GameFixture
{
    /// <summary>A flat 10×10 island at y = 0 whose blend shape, or whose bone, lifts it by 2.</summary>
    private (Island Island, SkinnedMeshRenderer Renderer) LiftedIsland(bool byBone, bool placed = false)
    {
        var mesh = new Mesh { Name = "island" };
        mesh.Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5) };
        mesh.Indices = new[] { 0, 2, 1, 1, 2, 3 }; // clockwise from above: the top is the front
        mesh.AddBlendShape("raise", Enumerable.Repeat(new Vector3(0, 2, 0), 4).ToArray());

        var obj = new SceneObject("Island");
        if (placed)
        {
            // The bake is in the island's own space and the collider places it: an island away from
            // the origin must not be offset twice.
            obj.Transform.Position = new Vector3(20, 1, -5);
            obj.Transform.Rotation = Rotation.Euler(0, 90, 0);
        }
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        if (byBone)
        {
            var bone = new SceneObject("bone");
            bone.Transform.SetParent(obj.Transform);
            bone.Transform.LocalPosition = new Vector3(0, 2, 0); // moved away from its bind pose at the origin
            mesh.BoneWeights = Enumerable.Repeat(new BoneWeight(0), 4).ToArray();
            mesh.BindPoses = new[] { Matrix4x4.Identity };
            renderer.bones = new[] { bone.Transform };
        }
        else renderer.SetBlendShapeWeight(0, 100f);
        obj.AddComponent<MeshCollider>().sharedMesh = mesh; // the source, as content would leave it
        var island = obj.AddComponent<Island>();
        Runtime.Scene.AddRoot(obj);
        return (island, renderer);
    }

    private SceneObject Crate(Transform? over = null)
    {
        var crate = Create("crate");
        crate.Transform.Position = over?.TransformPoint(new Vector3(0.5f, 5, 0.5f)) ?? new Vector3(0.5f, 5, 0.5f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        return crate;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheColliderIsTheBakedDeformedShapeNotTheSourceMesh(bool byBone, bool placed)
    {
        var (island, renderer) = LiftedIsland(byBone, placed);
        Assert.NotSame(renderer.sharedMesh, island.meshCollider.sharedMesh);
        Assert.Same(island.GetComponent<SkinnedMeshRenderer>(), island.skinnedMeshRenderer);
        var crate = Crate(island.Transform);
        Host.Step(150);
        var top = placed ? 3.5f : 2.5f;
        Assert.InRange(crate.Transform.Position.Y, top - 0.05f, top + 0.05f);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void LaterDeformationIsFollowedOnlyAfterUpdateCollider()
    {
        var (island, renderer) = LiftedIsland(byBone: false);
        renderer.SetBlendShapeWeight(0, 0f);
        var crate = Crate();
        Host.Step(150);
        Assert.InRange(crate.Transform.Position.Y, 2.45f, 2.55f); // still the shape of the set-up bake

        renderer.SetBlendShapeWeight(0, 200f);
        island.UpdateCollider();
        crate.Transform.Position = new Vector3(0.5f, 8, 0.5f);
        Host.Step(150);
        Assert.InRange(crate.Transform.Position.Y, 4.45f, 4.55f);
    }
}
