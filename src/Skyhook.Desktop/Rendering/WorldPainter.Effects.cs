using Skyhook.Engine;

namespace Skyhook.Desktop.Rendering;

// Seam for what the physics module draws: skinned meshes (their current deformed vertices) and
// the live particles of particle effects. Neither component exists in the engine yet; when they
// land, CollectOther adds them to the batches (a skinned mesh as its deformed mesh, each particle
// as a small instanced cube or billboard in the effect's colour) and DrawEffects draws what needs
// a pass of its own.
public sealed unsafe partial class WorldPainter
{
    private void DrawEffects(Runtime runtime, ref FrameStats stats)
    {
        _ = runtime;
        _ = stats;
    }
}
