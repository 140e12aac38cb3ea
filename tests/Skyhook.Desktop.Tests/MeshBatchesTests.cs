/*
 * Tests how objects sharing a mesh and material are grouped for drawing over many frames. Each
 * frame is played as a Clear followed by fresh Adds, so a group not added again stays empty and
 * ages. One test follows such a group until it is dropped and its mesh can be collected; the other
 * checks the drawing order of the opaque groups.
 */
using System.Numerics;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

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

        // The bound is inclusive: with a limit of 3 the loop clears four times and the idle group
        // is still there, and the fifth clear, below, drops it.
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
        // A weak reference reads as alive until a collection has run, so one is forced before
        // asking.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive, "the dropped group still holds the old level's mesh");
    }

    [Fact]
    public void Opaque_groups_come_nearest_first_by_their_nearest_object_and_leave_out_translucent_and_empty_ones()
    {
        var batches = new MeshBatches();
        var eye = new Vector3(0, 8, -35);
        Material Opaque(string id) => new() { Id = id };
        var sea = Opaque("sea");
        var island = Opaque("island");
        var stripes = Opaque("stripes");
        var glass = new Material { Id = "glass", Color = new Color(1, 1, 1, 0.5f) };
        var gone = Opaque("gone");
        // First seen far to near, as a level's file lists them: the sea, the island on it, the runway's stripes.
        batches.Add(MeshPrimitives.Plane, sea, Matrix4x4.CreateScale(600, 1, 800) * Matrix4x4.CreateTranslation(0, 0, 250));
        batches.Add(MeshPrimitives.Cube, island, Matrix4x4.CreateTranslation(0, 1, 25));
        batches.Add(MeshPrimitives.Cube, stripes, Matrix4x4.CreateTranslation(0, 2.2f, 60));
        batches.Add(MeshPrimitives.Cube, stripes, Matrix4x4.CreateTranslation(0, 2.2f, -30));
        batches.Add(MeshPrimitives.Cube, glass, Matrix4x4.CreateTranslation(0, 8, -34));
        batches.Add(MeshPrimitives.Cube, gone, Matrix4x4.Identity);
        // Empties all five groups; the four added again below leave "gone" with no objects this
        // frame.
        batches.Clear();
        batches.Add(MeshPrimitives.Plane, sea, Matrix4x4.CreateScale(600, 1, 800) * Matrix4x4.CreateTranslation(0, 0, 250));
        batches.Add(MeshPrimitives.Cube, island, Matrix4x4.CreateTranslation(0, 1, 25));
        batches.Add(MeshPrimitives.Cube, stripes, Matrix4x4.CreateTranslation(0, 2.2f, 60));
        batches.Add(MeshPrimitives.Cube, stripes, Matrix4x4.CreateTranslation(0, 2.2f, -30));
        batches.Add(MeshPrimitives.Cube, glass, Matrix4x4.CreateTranslation(0, 8, -34));

        // Distances from the eye to each object's position: stripes 7.7 (the other one is 95.2),
        // island 60.4, sea 285.1. Ranked by their first object, the stripes would fall behind the
        // island. Glass at 1.0 would lead if translucent groups were let in.
        var order = batches.OpaqueNearestFirst(eye).Select(b => b.Material.Id).ToArray();

        Assert.Equal(new[] { "stripes", "island", "sea" }, order);
        // Asking again must give the same order, so one call may not disturb the next.
        Assert.Equal(order, batches.OpaqueNearestFirst(eye).Select(b => b.Material.Id).ToArray());
    }

    // Kept out of the test's frame so no local keeps the mesh alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference AddPassengerMesh(MeshBatches batches, Material material)
    {
        // A copy, because the shared primitive could be kept alive from elsewhere and the
        // collection check would prove nothing.
        var mesh = MeshPrimitives.Capsule.Copy();
        batches.Add(mesh, material, Matrix4x4.Identity);
        return new WeakReference(mesh);
    }
}
