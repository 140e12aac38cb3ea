/*
 * Checks how a skinned mesh renderer turns a shared mesh, bones and blend shape weights into the
 * mesh that is drawn. Rig builds a two-bone strip; each deformation test moves bones or sets
 * weights, then compares what GetDrawMesh or BakeMesh gives with numbers worked out by hand or
 * with a separate bake. WithStandIn adds a coarse three-vertex mesh that can be drawn in place of
 * the full one. The loops step the scene between draws, and the draw mesh's Version tells a fresh
 * deformation from a kept one.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Tests.Physics;

namespace Skyhook.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>Two vertices per bone: the first pair follows bone 0, the second bone 1; one blend shape lifts everything by 2.</summary>
    private static (SkinnedMeshRenderer Renderer, Transform Bone0, Transform Bone1) Rig()
    {
        // The root sits 10 along x so that world space and renderer space differ: a result left in
        // world space would show x as 9 or 11 instead of -1 or 1.
        var root = SceneObject.Create("Island");
        root.Transform.Position = new Vector3(10, 0, 0);
        var bone0 = new SceneObject("b0").Transform;
        bone0.SetParent(root.Transform, keepWorldPose: false);
        var bone1 = new SceneObject("b1").Transform;
        bone1.SetParent(root.Transform, keepWorldPose: false);
        bone1.LocalPosition = new Vector3(0, 0, 4);
        var mesh = new Mesh
        {
            Name = "strip",
            Vertices = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(-1, 0, 4), new Vector3(1, 0, 4) },
        };
        mesh.Indices = new[] { 0, 2, 1, 1, 2, 3 };
        mesh.Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        mesh.BoneWeights = new[] { new BoneWeight(0), new BoneWeight(0), new BoneWeight(1), new BoneWeight(1) };
        // Bind pose: the renderer and bones where they are now.
        var toWorld = root.Transform.LocalToWorld;
        // System.Numerics multiplies row vectors, so the left matrix acts first: renderer to
        // world, then world to bone. For bone 1 the product is a move by (0, 0, -4), which takes
        // vertex (-1, 0, 4) to (-1, 0, 0). This must be computed before a bone moves, or the
        // starting pose would already be deformed.
        mesh.BindPoses = new[] { bone0, bone1 }.Select(b => { Matrix4x4.Invert(b.LocalToWorld, out var inv); return toWorld * inv; }).ToArray();
        mesh.AddBlendShape("raise", Enumerable.Repeat(new Vector3(0, 2, 0), 4).ToArray());
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = new[] { bone0, bone1 };
        return (renderer, bone0, bone1);
    }

    [Fact]
    public void BakingAppliesBonesAndBlendShapesInTheRenderersLocalSpace()
    {
        using var scene = new PhysicsScene();
        var (renderer, _, bone1) = Rig();
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        Assert.Equal(renderer.sharedMesh!.Vertices, baked.Vertices); // bind pose, no weights: as modelled

        bone1.LocalPosition = new Vector3(0, 3, 4);
        renderer.SetBlendShapeWeight(0, 50f);
        renderer.BakeMesh(baked);

        // Weight 50 of a lift of 2 adds 1. Vertex 0 follows the unmoved bone 0 and gets only that;
        // vertex 3 also rises by bone 1's 3, so 3 + 1 = 4.
        Assert.Equal(new Vector3(-1, 1, 0), baked.Vertices[0]);
        Assert.Equal(new Vector3(1, 4, 4), baked.Vertices[3]);
        Assert.Equal(renderer.sharedMesh.Indices, baked.Indices);
        Assert.Equal(new Vector3(-1, 0, 4), renderer.sharedMesh.Vertices[2]); // the source is untouched
    }

    [Fact]
    public void MaterialsGetACopyAndTheDrawMeshIsReusedWithoutAllocating()
    {
        using var scene = new PhysicsScene();
        var (renderer, bone0, _) = Rig();
        var red = new Material { Name = "red" };
        renderer.Materials = new[] { new Material(), new Material() };
        // The getter hands out a new array, so writing to it changes nothing until it is assigned
        // back. The materials in it are not cloned: the same red instance comes out again.
        var list = renderer.Materials;
        list[0] = red;
        Assert.NotSame(red, renderer.Materials[0]);
        renderer.Materials = list;
        Assert.Same(red, renderer.Material);

        var bones = renderer.bones;
        renderer.bones = Array.Empty<Transform>();
        Assert.Same(renderer.sharedMesh, renderer.GetDrawMesh()); // nothing deforms it: drawn as it is
        renderer.bones = bones;
        bone0.LocalPosition = new Vector3(0, 1, 0);
        var first = renderer.GetDrawMesh()!;
        Assert.Equal(1f, first.Vertices[0].Y, 5);
        scene.Step();
        // The draw above has already built the draw mesh, so its set-up cost falls before the
        // measured loop.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            bone0.LocalPosition = new Vector3(0, i, 0);
            scene.Step();
            Assert.Same(first, renderer.GetDrawMesh());
        }
        // Whole-number division over 50 frames: a total below 3200 bytes passes, so a few stray
        // allocations are let through.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;
        // The mesh fetched before the loop shows the last pose, i = 49, so reuse means it is
        // rewritten in place.
        Assert.Equal(49f, first.Vertices[0].Y, 4);
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }

    /// <summary>The rig's mesh with a stand-in of its first triangle, weighted and posed like it.</summary>
    private static Mesh WithStandIn(Mesh fine, bool rigged = true)
    {
        // Takes vertices 0 to 2, so two follow bone 0 and one follows bone 1.
        var coarse = new Mesh { Name = "strip (coarse)", Vertices = fine.Vertices[..3] };
        coarse.Indices = new[] { 0, 2, 1 };
        coarse.Normals = fine.Normals[..3];
        // Unrigged: the bones are named but no vertex is weighted to them.
        if (rigged) coarse.BoneWeights = fine.BoneWeights[..3];
        coarse.BindPoses = fine.BindPoses;
        coarse.AddBlendShape("raise", Enumerable.Repeat(new Vector3(0, 2, 0), 3).ToArray());
        fine.WithCoarse(coarse, 10f);
        return coarse;
    }

    [Fact]
    public void AStandInIsDeformedByTheSameBonesAndAnythingElseDrawsTheSharedMesh()
    {
        using var scene = new PhysicsScene();
        var (renderer, _, bone1) = Rig();
        var fine = renderer.sharedMesh!;
        var coarse = WithStandIn(fine);
        bone1.LocalPosition = new Vector3(0, 3, 4);
        renderer.SetBlendShapeWeight(0, 50f);

        var drawn = renderer.GetDrawMesh(coarse)!;
        Assert.Equal(3, drawn.Vertices.Length);
        Assert.Equal(new Vector3(-1, 1, 0), drawn.Vertices[0]); // bone 0 unmoved, half the raise
        Assert.Equal(new Vector3(-1, 4, 4), drawn.Vertices[2]); // follows bone 1
        Assert.Equal(coarse.Indices, drawn.Indices);

        var shared = renderer.GetDrawMesh()!;
        Assert.Equal(4, shared.Vertices.Length);
        Assert.Equal(new Vector3(1, 4, 4), shared.Vertices[3]);

        // Not a stand-in of this mesh, or not rigged as it is: the shared mesh is drawn instead.
        var stranger = new Mesh { Name = "other", Vertices = fine.Vertices[..3] };
        stranger.Indices = new[] { 0, 2, 1 };
        Assert.Same(shared, renderer.GetDrawMesh(stranger));
        Assert.Same(shared, renderer.GetDrawMesh(null));
        var (unrigged, _, _) = Rig();
        var loose = WithStandIn(unrigged.sharedMesh!, rigged: false);
        // The weight makes the shared mesh need deforming too, so a deformed mesh comes back
        // either way; its 4 vertices, not 3, show which source was used.
        unrigged.SetBlendShapeWeight(0, 50f);
        Assert.Equal(4, unrigged.GetDrawMesh(loose)!.Vertices.Length);
    }

    [Fact]
    public void SwitchingBetweenVersionsKeepsEachOnesDrawMeshWithoutAllocating()
    {
        using var scene = new PhysicsScene();
        var (renderer, bone0, _) = Rig();
        var coarse = WithStandIn(renderer.sharedMesh!);
        // Starts at -1, a height the loop never uses, so even its first draw at i = 0 is in a new
        // pose.
        bone0.LocalPosition = new Vector3(0, -1, 0);
        var fineDrawn = renderer.GetDrawMesh()!;
        var coarseDrawn = renderer.GetDrawMesh(coarse)!;
        Assert.NotSame(fineDrawn, coarseDrawn);
        scene.Step();
        var refreshed = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            bone0.LocalPosition = new Vector3(0, i, 0);
            scene.Step();
            // Read before the draw, so the counter rises only on a turn that rewrote the coarse
            // draw mesh. Even turns draw the fine mesh and must leave the coarse one alone; the 25
            // odd turns, 1 to 49, must each refresh it.
            var version = coarseDrawn.Version;
            Assert.Same(i % 2 == 0 ? fineDrawn : coarseDrawn, renderer.GetDrawMesh(i % 2 == 0 ? renderer.sharedMesh : coarse));
            if (coarseDrawn.Version != version) refreshed++;
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;
        Assert.Equal(25, refreshed); // each time it is drawn again, in a new pose
        Assert.Equal(49f, coarseDrawn.Vertices[0].Y, 4);
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }

    /// <summary>
    /// Each string is also the key of the switch in the test below. One without a case there would
    /// change nothing and fail the version check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a bone moved", "a bone turned", "a bone scaled", "the renderer moved under still bones",
        "a blend shape weighted", "a bone gone", "the bones swapped", "the mesh's vertices changed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnUnchangedPoseKeepsItsShapeAndAnyChangeDeformsAgain(string change)
    {
        using var scene = new PhysicsScene();
        var (renderer, bone0, bone1) = Rig();
        // The bones under a parent of their own, so the renderer can move without them.
        var rig = new SceneObject("rig").Transform;
        rig.SetParent(renderer.Transform.Parent, keepWorldPose: false);
        // Keeping the world pose leaves the bones at x = 10, where they were bound, so the new
        // parent deforms nothing by itself.
        bone0.SetParent(rig, keepWorldPose: true);
        bone1.SetParent(rig, keepWorldPose: true);
        bone1.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        renderer.SetBlendShapeWeight(0, 20f);
        var drawn = renderer.GetDrawMesh()!;
        var version = drawn.Version;
        for (var i = 0; i < 3; i++)
        {
            scene.Step();
            Assert.Same(drawn, renderer.GetDrawMesh());
            Assert.True(version == drawn.Version, $"frame {i + 1}: deformed again with nothing changed");
        }

        switch (change)
        {
            case "a bone moved": bone0.LocalPosition += new Vector3(0, 0.5f, 0); break;
            case "a bone turned": bone1.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.4f); break;
            case "a bone scaled": bone1.LocalScale = new Vector3(1, 2, 1); break;
            case "the renderer moved under still bones": renderer.Transform.Position += new Vector3(0, 1, 0); break;
            case "a blend shape weighted": renderer.SetBlendShapeWeight(0, 60f); break;
            // The second slot stays but is empty, so the vertices weighted to index 1 have no
            // bone.
            case "a bone gone": renderer.bones = [bone0, null!]; break;
            // The bind poses keep their old order, so each pair of vertices is now carried by the
            // other bone.
            case "the bones swapped": renderer.bones = [bone1, bone0]; break;
            case "the mesh's vertices changed":
                var source = renderer.sharedMesh!;
                source.Vertices = source.Vertices.Select(v => v + Vector3.UnitX).ToArray();
                break;
        }
        scene.Step();
        var after = renderer.GetDrawMesh()!;
        // A new mesh (the source changed) is new to whoever draws it; the same one must say it changed.
        Assert.True(!ReferenceEquals(after, drawn) || after.Version != version, "not deformed again");
        // A bake into a separate mesh is the reference: whatever changed, the draw mesh must match
        // it exactly in vertices and normals.
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        Assert.Equal(baked.Vertices, after.Vertices);
        Assert.Equal(baked.Normals, after.Normals);
    }
}
