using System.Numerics;
using Skyhook.Engine;

namespace Skyhook.Game.Tests.World;

public sealed class IslandTests : GameFixture
{
    /// <summary>A flat 10×10 island at y = 0 whose blend shape, or whose bone, lifts it by 2.</summary>
    private (Island Island, SkinnedMeshRenderer Renderer) LiftedIsland(bool byBone)
    {
        var mesh = new Mesh { Name = "island" };
        mesh.Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5) };
        mesh.Indices = new[] { 0, 2, 1, 1, 2, 3 }; // clockwise from above: the top is the front
        mesh.AddBlendShape("raise", Enumerable.Repeat(new Vector3(0, 2, 0), 4).ToArray());

        var obj = new SceneObject("Island");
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

    private SceneObject Crate()
    {
        var crate = Create("crate");
        crate.Transform.Position = new Vector3(0.5f, 5, 0.5f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        return crate;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheColliderIsTheBakedDeformedShapeNotTheSourceMesh(bool byBone)
    {
        var (island, renderer) = LiftedIsland(byBone);
        Assert.NotSame(renderer.sharedMesh, island.meshCollider.sharedMesh);
        Assert.Same(island.GetComponent<SkinnedMeshRenderer>(), island.skinnedMeshRenderer);
        var crate = Crate();
        Host.Step(150);
        Assert.InRange(crate.Transform.Position.Y, 2.45f, 2.55f);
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
