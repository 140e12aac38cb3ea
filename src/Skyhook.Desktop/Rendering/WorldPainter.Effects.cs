using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Rendering;

namespace Skyhook.Desktop.Rendering;

// Skinned meshes and particle effects join the same instanced batches as plain meshes:
//   - a skinned mesh draws its deformed mesh (refreshed in place at most once a frame; its
//     Version grows as it deforms, and GpuMeshCache then rewrites the buffers in place), of the
//     version of its mesh chosen for its size on screen, like any other mesh;
//   - a particle is a small unlit 20-face ball at its position, scaled to its size (about as
//     cheap as a cube, and round from every side). An instanced draw has one colour, so
//     particles are grouped by their colour rounded to eight levels a channel, one cached
//     material per level, so nothing is allocated per particle or per frame.
// DrawEffects is where anything needing a pass of its own (camera-facing quads) would go.
public sealed unsafe partial class WorldPainter
{
    private const int ParticleColourLevels = 7;

    private readonly Dictionary<int, Material> particleMaterials = new();

    partial void CollectOther(Component component)
    {
        switch (component)
        {
            case SkinnedMeshRenderer { sharedMesh: { } shared } skin:
            {
                var localToWorld = skin.Transform.LocalToWorld;
                if (skin.GetDrawMesh(detail.Choose(shared, localToWorld)) is { } mesh)
                    batches.Add(mesh, skin.Material ?? Material.Missing, localToWorld);
                break;
            }
            case ParticleEffect effect when effect.ParticleCount > 0:
                CollectParticles(effect);
                break;
        }
    }

    private void CollectParticles(ParticleEffect effect)
    {
        var positions = effect.Positions;
        var sizes = effect.Sizes;
        var colors = effect.Colors;
        var local = effect.SimulatesInWorldSpace ? Matrix4x4.Identity : effect.Transform.LocalToWorld;
        for (var i = 0; i < positions.Length; i++)
        {
            var c = colors[i];
            if (c.A <= 0.02f) continue;
            var material = ParticleMaterial(c);
            var p = effect.SimulatesInWorldSpace ? positions[i] : Vector3.Transform(positions[i], local);
            batches.Add(MeshPrimitives.LowPoly, material, Matrix4x4.CreateScale(sizes[i]) * Matrix4x4.CreateTranslation(p));
        }
    }

    private Material ParticleMaterial(Color c)
    {
        static int Level(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * ParticleColourLevels);
        var key = (Level(c.R) << 9) | (Level(c.G) << 6) | (Level(c.B) << 3) | Level(c.A);
        if (particleMaterials.TryGetValue(key, out var material)) return material;
        material = new Material
        {
            Id = "particle-" + key,
            Name = "particle",
            Color = new Color((key >> 9 & 7) / (float)ParticleColourLevels, (key >> 6 & 7) / (float)ParticleColourLevels,
                (key >> 3 & 7) / (float)ParticleColourLevels, (key & 7) / (float)ParticleColourLevels),
            Unlit = true,
        };
        particleMaterials[key] = material;
        return material;
    }

    private void DrawEffects(Runtime runtime, ref FrameStats stats)
    {
        _ = runtime;
        _ = stats;
    }
}
