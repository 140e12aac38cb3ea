using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using EngineCamera = Skyhook.Engine.Rendering.Camera;
using EngineColor = Skyhook.Engine.Maths.Color;
using EngineMaterial = Skyhook.Engine.Rendering.Material;
using EngineMesh = Skyhook.Engine.Rendering.Mesh;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// The 3D pass: every active, enabled mesh renderer of the scene, grouped by mesh and material
/// and drawn instanced with the lighting shader from the scene camera (opaque groups nearest
/// first, then translucent ones), then blob shadows. Objects wholly outside the view are left out
/// of their group's draw (as are those wholly hidden in fog of the sky's colour), and small ones
/// are drawn with their mesh's coarser versions where it has them. The game's left-handed space is drawn through a z-mirrored view, which turns outward
/// faces clockwise on screen, so this pass culls front faces.
/// </summary>
public sealed unsafe partial class WorldPainter : IDisposable
{
    private const int ShadowLevels = 10;

    private readonly LitShader shader = new();
    private readonly InstancedDraws draws;
    private readonly GpuMeshCache meshes;
    private readonly MeshBatches batches = new();
    private readonly MeshBatches shadows = new();
    private readonly EngineMaterial[] shadowMaterials = new EngineMaterial[ShadowLevels];
    private const int FadeSteps = 10;
    // Faded copies by the material they fade; a material whose colour changes gets fresh ones.
    private readonly Dictionary<EngineMaterial, EngineMaterial?[]> faded = new(ReferenceEqualityComparer.Instance);
    private Scene? lastScene;
    // This frame's view, for choosing how finely each object is drawn.
    private DetailScale detail;
    // This batch's visible transforms, kept between frames.
    private Matrix4x4[] visible = new Matrix4x4[64];

    public WorldPainter()
    {
        draws = new InstancedDraws(shader);
        var locations = shader.Shader.Locs;
        meshes = new GpuMeshCache(new MeshPool.Layout(locations[(int)ShaderLocationIndex.VertexPosition],
            locations[(int)ShaderLocationIndex.VertexNormal], locations[(int)ShaderLocationIndex.VertexColor]));
        for (var i = 0; i < ShadowLevels; i++)
            shadowMaterials[i] = new EngineMaterial { Id = "shadow", Name = "shadow", Color = new EngineColor(0, 0, 0, (i + 1) / (float)ShadowLevels), Unlit = true };
    }

    public GpuMeshCache Meshes => meshes;

    /// <summary>When set, each instanced draw's time is added to it by mesh and material.</summary>
    public DrawCosts? Costs { get; set; }

    /// <summary>Off draws every object with a call of its own: the baseline that benchmarks compare grouping with.</summary>
    public bool Instanced { get; set; } = true;

    /// <summary>
    /// On, each group is drawn through Raylib's DrawMeshInstanced instead, which redoes the
    /// shader's whole setup every call: the reference the pass's own draws are checked against,
    /// for pixels and for cost.
    /// </summary>
    public bool RaylibDraws { get; set; }

    /// <summary>Moves the drawn view without moving the game's camera (the window's shakes).</summary>
    public Vector3 ViewOffset { get; set; }

    public void Draw(Runtime runtime, EngineCamera camera, int width, int height, ref FrameStats stats)
    {
        if (!ReferenceEquals(lastScene, runtime.Scene))
        {
            // A new scene: drop the old groups so the old scene's meshes and materials can go.
            batches.Reset();
            shadows.Reset();
            faded.Clear();
            lastScene = runtime.Scene;
        }
        var started = Stopwatch.GetTimestamp();
        // Without the window's shakes, so that shaking never swaps a mesh for a coarser one and back.
        var light = runtime.MainLight;
        var fogged = light is { Fog: true };
        detail = new DetailScale(camera.Transform.Position, camera.FieldOfView, Raylib.GetRenderHeight(),
            fogged ? light!.FogStart : 0f, fogged ? light!.FogEnd : 0f);
        meshes.BeginFrame();
        Costs?.BeginFrame();
        batches.Clear();
        shadows.Clear();
        var roots = runtime.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);

        var collected = Stopwatch.GetTimestamp();
        stats.BatchingMilliseconds += Stopwatch.GetElapsedTime(started, collected).TotalMilliseconds;
        var eye = camera.Transform.Position + ViewOffset;
        var nearClip = Math.Max(camera.NearClip, 0.001f);
        var farClip = Math.Max(camera.FarClip, nearClip + 0.01f);
        var view = RaylibConvert.View(camera, ViewOffset);
        var volume = new ViewVolume(eye, camera.Transform.Forward, camera.Transform.Up, camera.Transform.Right,
            camera.FieldOfView, width / (float)height, nearClip, Reach(light, camera, farClip));

        if (light is null)
        {
            shader.SetLight(new Vector3(0.3f, -1f, 0.4f), Vector3.One, new Vector3(0.4f));
            shader.SetFog(Vector3.Zero, 0f, 0f, camera.FieldOfView, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            var c = light.Color;
            var a = light.AmbientColor;
            shader.SetLight(light.Transform.Forward, new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B));
            var f = light.FogColor;
            shader.SetFog(new Vector3(f.R, f.G, f.B), light.FogStart, light.Fog ? light.FogEnd : light.FogStart, camera.FieldOfView, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }

        Rlgl.SetClipPlanes(nearClip, farClip);
        Raylib.BeginMode3D(view);
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(0);
        try
        {
            // Opaque pixels replace what is under them: blending them would only make software GL
            // read back and mix every pixel it fills.
            Rlgl.DrawRenderBatchActive();
            if (!RaylibDraws) draws.Begin();
            Rlgl.DisableColorBlend();
            try { DrawBatches(batches.OpaqueNearestFirst(eye), translucent: false, volume, ref stats); }
            finally { Rlgl.EnableColorBlend(); }
            DrawBatches(batches.All, translucent: true, volume, ref stats);
            Rlgl.DisableDepthMask();
            DrawBatches(shadows.All, translucent: true, volume, ref stats);
            Rlgl.EnableDepthMask();
            draws.End();
            DrawEffects(runtime, ref stats);
        }
        finally
        {
            // After a failed draw too, so rlgl's own drawing gets its program back.
            draws.End();
            // Flush what is batched while front faces are still the ones culled.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            stats.SubmitMilliseconds += Stopwatch.GetElapsedTime(collected).TotalMilliseconds;
        }
    }

    /// <summary>
    /// How far anything drawn can show: the far clip, or nearer, the fog's end where the fog has
    /// the sky's own colour, since past it whatever is drawn comes out in exactly the colour the
    /// sky is cleared to. Where they differ, things past the fog's end still show as its colour
    /// against the sky, and are drawn.
    /// </summary>
    public static float Reach(Light? light, EngineCamera camera, float farClip)
    {
        if (light is not { Fog: true } || !(light.FogEnd > light.FogStart)) return farClip;
        var fog = RaylibConvert.Color(light.FogColor);
        var sky = RaylibConvert.Color(camera.BackgroundColor);
        return fog.R == sky.R && fog.G == sky.G && fog.B == sky.B ? Math.Min(farClip, light.FogEnd) : farClip;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled) continue;
            switch (component)
            {
                case MeshRenderer renderer when renderer.Mesh is { } mesh:
                {
                    var localToWorld = obj.Transform.LocalToWorld;
                    batches.Add(detail.Choose(mesh, localToWorld), renderer.Opacity < 1f ? Faded(renderer.Material, renderer.Opacity) : renderer.Material, localToWorld);
                    break;
                }
                case BlobShadow shadow:
                    AddShadow(shadow);
                    break;
                default:
                    CollectOther(component);
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject);
    }

    /// <summary>
    /// The material at a share of its opacity, in steps of a tenth: a few copies per material,
    /// made once, so faded objects still group into instanced draws (in the translucent pass).
    /// </summary>
    private EngineMaterial Faded(EngineMaterial material, float opacity)
    {
        var step = Math.Clamp((int)MathF.Round(opacity * FadeSteps), 0, FadeSteps - 1);
        if (!faded.TryGetValue(material, out var copies)) faded.Add(material, copies = new EngineMaterial?[FadeSteps]);
        if (copies[step] is { } copy && copy.Color.R == material.Color.R && copy.Color.G == material.Color.G && copy.Color.B == material.Color.B) return copy;
        copy = material.Copy();
        var c = material.Color;
        copy.Color = new EngineColor(c.R, c.G, c.B, c.A * step / FadeSteps);
        return copies[step] = copy;
    }

    private void AddShadow(BlobShadow shadow)
    {
        var (radius, opacity) = shadow.Current;
        if (radius <= 0f || opacity <= 0f) return;
        var level = Math.Clamp((int)MathF.Round(opacity * ShadowLevels) - 1, 0, ShadowLevels - 1);
        var surface = shadow.SurfacePoint;
        var normal = shadow.SurfaceNormal;
        // The disc is 1 m across: scale it to the shadow, tilt it to the surface and lay it just
        // above, so a sloping island does not cut through it.
        var tilt = Vector3.Dot(normal, Vector3.UnitY) > 0.9999f ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(Rotation.FromToRotation(Vector3.UnitY, normal));
        var lifted = surface + normal * 0.06f;
        var m = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * tilt * Matrix4x4.CreateTranslation(lifted);
        shadows.Add(detail.Choose(ShadowDisc.Mesh, m), shadowMaterials[level], m);
    }

    private void DrawBatches(IReadOnlyList<MeshBatches.Batch> all, bool translucent, in ViewVolume volume, ref FrameStats stats)
    {
        for (var i = 0; i < all.Count; i++)
        {
            var batch = all[i];
            if (batch.Count == 0 || batch.Material.Color.A < 1f != translucent) continue;
            var material = batch.Material;
            EngineMesh mesh = batch.Mesh;
            if (!meshes.TryGet(mesh, out var gpu, pooled: !RaylibDraws))
            {
                // The stand-in: a magenta cube where the mesh would be.
                mesh = MeshPrimitives.Cube;
                material = EngineMaterial.Missing;
                if (!meshes.TryGet(mesh, out gpu, pooled: !RaylibDraws)) continue;
            }
            if (Instanced) DrawInstanced(batch, mesh, material, gpu, volume, ref stats);
            else DrawOneByOne(batch, mesh, material, gpu, ref stats);
        }
    }

    private void DrawInstanced(MeshBatches.Batch batch, EngineMesh mesh, EngineMaterial material, GpuMesh gpu, in ViewVolume volume, ref FrameStats stats)
    {
        // Objects wholly outside the view are left out before software GL spends vertex work on them.
        var (min, max) = mesh.Bounds;
        var center = (min + max) * 0.5f;
        var radius = (max - min).Length() * 0.5f;
        if (visible.Length < batch.Count) visible = new Matrix4x4[Math.Max(batch.Count, visible.Length * 2)];
        var count = 0;
        for (var k = 0; k < batch.Count; k++)
        {
            ref readonly var m = ref batch.Transforms[k];
            if (!volume.Sees(Vector3.Transform(center, m), radius * LargestScale(m))) continue;
            visible[count++] = m;
        }
        if (count == 0) return;
        var before = Costs is null ? 0 : Stopwatch.GetTimestamp();
        Submit(gpu, visible.AsSpan(0, count), material);
        Costs?.Add(mesh.Name, batch.Material.Name, count, mesh.TriangleCount, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        stats.MeshDrawCalls++;
        stats.MeshInstances += count;
        stats.Triangles += mesh.TriangleCount * count;
    }

    // The baseline: each object its own instanced draw of one, as a scene drawn without grouping would be.
    private void DrawOneByOne(MeshBatches.Batch batch, EngineMesh mesh, EngineMaterial material, GpuMesh gpu, ref FrameStats stats)
    {
        for (var k = 0; k < batch.Count; k++)
        {
            visible[0] = batch.Transforms[k];
            Submit(gpu, visible.AsSpan(0, 1), material);
        }
        stats.MeshDrawCalls += batch.Count;
        stats.MeshInstances += batch.Count;
        stats.Triangles += mesh.TriangleCount * batch.Count;
    }

    // Draws the game-space matrices in transforms, which it may overwrite.
    private void Submit(GpuMesh gpu, Span<Matrix4x4> transforms, EngineMaterial material)
    {
        if (!RaylibDraws)
        {
            draws.Draw(gpu, transforms, RaylibConvert.Color(material.Color), material.Unlit);
            return;
        }
        shader.SetSurface(material.Color, material.Unlit);
        for (var i = 0; i < transforms.Length; i++) transforms[i] = RaylibConvert.Matrix(transforms[i]);
        fixed (Matrix4x4* data = transforms) Raylib.DrawMeshInstanced(gpu.Buffers, shader.Material, data, transforms.Length);
        gpu.Instances.AttributesSet = false;
    }

    // The longest of the matrix's axes: how much it can stretch a sphere.
    private static float LargestScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Components drawn by other modules (skinned meshes, particles); see WorldPainter.Effects.cs.</summary>
    partial void CollectOther(Component component);

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }
}
