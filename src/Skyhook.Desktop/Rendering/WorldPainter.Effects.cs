using Skyhook.Engine;

namespace Skyhook.Desktop.Rendering;

// Seam for what the physics module draws: skinned meshes and particle effects. Neither component
// is in the engine on this branch yet. When they land (SkinnedMeshRenderer with GetDrawMesh() and
// sharedMaterials; ParticleEffect with Positions, Sizes, Colors, SimulatesInWorldSpace, material),
// CollectOther does, for each active, enabled one:
//   - SkinnedMeshRenderer: batches.Add(r.GetDrawMesh(), r.material ?? Material.Missing, matrix of its
//     transform). The deformed mesh's Version grows as it deforms, and GpuMeshCache then rewrites
//     the vertex and normal buffers in place.
//   - ParticleEffect: one small cube per live particle, scale = size, at the particle's position
//     (through the effect's transform when it does not simulate in world space), grouped by the
//     particle colour rounded to a few levels a channel, since an instanced draw has one colour.
// DrawEffects is where anything needing a pass of its own (camera-facing quads) would go.
public sealed unsafe partial class WorldPainter
{
    private void DrawEffects(Runtime runtime, ref FrameStats stats)
    {
        _ = runtime;
        _ = stats;
    }
}
