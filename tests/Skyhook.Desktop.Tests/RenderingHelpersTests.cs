/*
 * Checks the small conversions and guards around drawing: pointer and screen coordinates, mesh
 * validation and naming, the log level setting and the shadow disc's meshes. The tests call these
 * helpers directly and open no window. Most are pure functions of their input, but the log level
 * is static state shared by the process, so the test that changes it puts it back.
 */
using System.Numerics;
using Skyhook.Desktop.Input;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Tests;

public sealed class RenderingHelpersTests
{
    /// <summary>
    /// Only y changes, to height minus y: 100 from the top of a 600 high window is 500 from the
    /// bottom. The second assertion runs the same numbers backwards, so the two conversions must
    /// stay exact inverses.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1170, 0, 1170)]       // the window's top-left corner is the engine's top edge
    [InlineData(270, 1170, 1170, 270, 0)]   // its bottom edge is the engine's y = 0
    [InlineData(10, 100, 600, 10, 500)]
    public void Window_pixels_become_engine_pixels_with_y_up(float x, float y, int height, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), PointerReader.ToEngine(new Vector2(x, y), height));
        Assert.Equal(new Vector2(x, y), RaylibConvert.Screen(new Vector2(ex, ey), height));
    }

    /// <summary>
    /// Each case holds a factory, so its mesh is built inside the test. The last column is a
    /// fragment of the expected reason, or null for a mesh that can be drawn.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, string?> Meshes() => new()
    {
        { "a primitive", () => MeshPrimitives.Cube, null },
        { "no vertices", () => new Mesh(), "no vertices" },
        { "no triangles", () => new Mesh { Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX] }, "not whole triangles" },
        { "a NaN vertex", () => WithVertex(new Vector3(float.NaN, 0, 0)), "not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Meshes_that_cannot_be_drawn_are_told_apart_with_the_reason(string what, Func<Mesh> make, string? problem)
    {
        _ = what;
        var found = GpuMeshCache.Problem(make());
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_mesh_is_described_by_its_asset_file_or_its_generated_id()
    {
        Assert.Equal("generated mesh 'primitives/cube'", GpuMeshCache.Describe(MeshPrimitives.Cube));
        Assert.StartsWith("content/meshes/rock.asset.json", GpuMeshCache.Describe(new Mesh { Id = "meshes/rock", Name = "rock" }));
    }

    [Theory]
    [InlineData("debug", LogLevel.Debug)]
    [InlineData(" Warning ", LogLevel.Warning)]
    [InlineData("loud", LogLevel.Info)]
    [InlineData(null, LogLevel.Info)]
    public void The_log_level_comes_from_the_environment_and_nonsense_keeps_the_default(string? value, LogLevel expected)
    {
        var before = Log.MinimumLevel;
        try
        {
            // Starts from Info so that the nonsense and null cases show the level was left alone,
            // whatever it was before the test.
            Log.MinimumLevel = LogLevel.Info;
            // The lookup is passed in, so the process's real environment is neither read nor
            // changed.
            LogLevelSetting.Apply(name => name == LogLevelSetting.Variable ? value : null);
            Assert.Equal(expected, Log.MinimumLevel);
        }
        finally
        {
            Log.MinimumLevel = before;
        }
    }

    private static Mesh WithVertex(Vector3 v)
    {
        var mesh = new Mesh { Vertices = [v, Vector3.One, Vector3.UnitX] };
        mesh.Indices = [0, 1, 2];
        return mesh;
    }

    [Fact]
    public void The_shadow_disc_and_its_coarser_versions_face_up_with_the_cylinder_outline()
    {
        var (cylinderMin, cylinderMax) = MeshPrimitives.Cylinder.Bounds;
        var steps = 0;
        // Walks from the finest disc along Coarse until it is null. finer holds the mesh of the
        // previous pass, so it is null only on the first, where the stricter outline check below
        // applies.
        for (Mesh? mesh = ShadowDisc.Mesh, finer = null; mesh is not null; finer = mesh, mesh = mesh.Coarse, steps++)
        {
            Assert.Null(GpuMeshCache.Problem(mesh));
            if (finer is not null) Assert.True(mesh.TriangleCount < finer.TriangleCount, $"{mesh.Name} is no coarser");
            // Front faces have (b − a) × (c − a) on their outer side: up, to be seen from above.
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Vertices[mesh.Indices[t]];
                var b = mesh.Vertices[mesh.Indices[t + 1]];
                var c = mesh.Vertices[mesh.Indices[t + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"{mesh.Name}: triangle {t / 3} faces down");
            }
            var (min, max) = mesh.Bounds;
            // The disc must be perfectly flat, hence the exact zero.
            Assert.Equal(0f, max.Y - min.Y);
            // Corners on the cylinder's circle: the fine disc has its outline exactly, coarser ones within it.
            Assert.Equal(cylinderMax.X, max.X, 4);
            // With fewer corners a coarser disc may miss the circle's extreme Z points, so its
            // depth may shrink, but not below 0.85.
            Assert.InRange(max.Z - min.Z, 0.85f, cylinderMax.Z - cylinderMin.Z + 1e-4f);
            if (finer is null)
            {
                Assert.Equal(new Vector2(cylinderMin.X, cylinderMin.Z), new Vector2(min.X, min.Z));
                Assert.Equal(new Vector2(cylinderMax.X, cylinderMax.Z), new Vector2(max.X, max.Z));
            }
        }
        // Three passes: the full disc and two coarser versions. Adding or dropping a version means
        // changing this count.
        Assert.Equal(3, steps);
    }
}
