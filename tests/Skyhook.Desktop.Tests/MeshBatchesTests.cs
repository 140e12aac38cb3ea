/*
 * Checks how long MeshBatches keeps a mesh and material group that gets no more instances. A drawn
 * frame is a Clear followed by Adds, and groups outlive the Clear; one left empty past
 * IdleFramesBeforeDrop goes, while one filled again each frame stays.
 */
using System.Numerics;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine;

namespace Skyhook.Desktop.Tests;

public sealed class MeshBatchesTests
{
    [Fact]
    public void A_group_left_empty_long_enough_is_dropped_and_lets_its_mesh_go_while_drawn_ones_stay()
    {
        var batches = new MeshBatches();
        var material = new Material { Id = "m" };
        var kept = MeshPrimitives.Cube;
        var gone = AddPassengerMesh(batches, material);
        batches.Add(kept, material, Matrix4x4.Identity);

        // The loop clears IdleFramesBeforeDrop + 1 times, and the first of these still finds the
        // capsule's instance. Both groups must survive them all; the Clear after the loop drops
        // the empty one.
        for (var frame = 0; frame <= MeshBatches.IdleFramesBeforeDrop; frame++)
        {
            batches.Clear();
            batches.Add(kept, material, Matrix4x4.Identity);
            Assert.Equal(2, batches.All.Count); // an idle group survives a while: a mesh hidden for a moment comes back
        }
        batches.Clear();
        batches.Add(kept, material, Matrix4x4.Identity);

        var only = Assert.Single(batches.All);
        Assert.Same(kept, only.Mesh);
        Assert.Equal(1, only.Count);
        // A weak reference reads as alive until a collection has run, so one is forced before the
        // check.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive, "the dropped group still holds the old level's mesh");
    }

    // Kept out of the test's frame so no local keeps the mesh alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference AddPassengerMesh(MeshBatches batches, Material material)
    {
        // A copy, so that it is the group that keeps this mesh alive and not MeshPrimitives.
        var mesh = MeshPrimitives.Capsule.Copy();
        batches.Add(mesh, material, Matrix4x4.Identity);
        return new WeakReference(mesh);
    }
}
