using System.Numerics;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Desktop.Tests;

/// <summary>
/// How large an object looks decides which version of its mesh is drawn: too small a figure
/// swaps in a coarse mesh where its facets show, too large one wastes the saving.
/// </summary>
public sealed class DetailScaleTests
{
    // A 90° view over 1000 pixels: at distance d it is 2d metres tall, so a metre there is 500/d pixels.
    private static readonly DetailScale Scale = new(Vector3.Zero, 90f, 1000);

    private static Matrix4x4 At(Vector3 position, Vector3 scale, float turnDegrees = 0f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 1f, 1f, 0f, 86.6f)]    // a 1 m cube's diagonal (1.73 m) at 10 m: 1.73 · 500 / 10
    [InlineData(0f, 0f, 20f, 1f, 1f, 1f, 0f, 43.3f)]    // twice as far, half the size
    [InlineData(20f, 0f, 0f, 1f, 1f, 1f, 0f, 43.3f)]    // beside the view: the same, so turning the camera swaps nothing
    [InlineData(0f, 0f, 10f, 4f, 1f, 1f, 0f, 212.1f)]   // stretched along x: diagonal √18
    [InlineData(0f, 0f, 10f, 4f, 1f, 1f, 90f, 212.1f)]  // and turned, the same
    [InlineData(0f, 0f, 10f, 0.1f, 0.1f, 0.1f, 0f, 8.66f)]
    public void The_size_is_the_bounds_diagonal_over_the_distance(float x, float y, float z, float sx, float sy, float sz, float turn, float pixels)
    {
        Assert.Equal(pixels, Scale.PixelsAcross(MeshPrimitives.Cube, At(new Vector3(x, y, z), new Vector3(sx, sy, sz), turn)), 1);
    }

    [Fact]
    public void An_eye_inside_the_bounds_always_sees_the_finest_mesh()
    {
        var ground = At(new Vector3(0f, -1f, 0f), new Vector3(500f, 1f, 500f));
        Assert.True(float.IsPositiveInfinity(Scale.PixelsAcross(MeshPrimitives.Cylinder, ground)));
        Assert.Same(MeshPrimitives.Cylinder, Scale.Choose(MeshPrimitives.Cylinder, ground));
    }

    [Fact]
    public void A_far_cylinder_is_drawn_with_fewer_sides_and_a_near_one_in_full()
    {
        var cylinder = MeshPrimitives.Cylinder;
        // Its diagonal is √6 m: 40.8 pixels at 30 m, 20.4 at 60 m, 4.1 at 300 m.
        var near = Scale.Choose(cylinder, At(new Vector3(0f, 0f, 30f), Vector3.One));
        var far = Scale.Choose(cylinder, At(new Vector3(0f, 0f, 60f), Vector3.One));
        var farthest = Scale.Choose(cylinder, At(new Vector3(0f, 0f, 300f), Vector3.One));
        Assert.Same(cylinder, near);
        Assert.Same(cylinder.Coarse, far);
        Assert.Same(cylinder.Coarse!.Coarse, farthest);
        // A mesh without coarser versions is never swapped.
        Assert.Same(MeshPrimitives.Cube, Scale.Choose(MeshPrimitives.Cube, At(new Vector3(0f, 0f, 3000f), Vector3.One)));
    }
}

/// <summary>Fog washes out a far object's facets along with its colour, so it may be drawn coarser; in clear air nothing changes.</summary>
public sealed class FoggedDetailTests
{
    private static Matrix4x4 At(float z) => Matrix4x4.CreateTranslation(0f, 0f, z);

    [Theory]
    [InlineData(50f, 1f)]      // before the fog starts
    [InlineData(100f, 1f)]
    [InlineData(150f, 0.5f)]   // half way into it
    [InlineData(200f, 0f)]
    [InlineData(900f, 0f)]
    public void Clearness_falls_across_the_fog_band(float distance, float clear)
    {
        Assert.Equal(clear, new DetailScale(Vector3.Zero, 90f, 1000, 100f, 200f).Clearness(distance), 4);
        Assert.Equal(1f, new DetailScale(Vector3.Zero, 90f, 1000).Clearness(distance));
        Assert.Equal(1f, new DetailScale(Vector3.Zero, 90f, 1000, 200f, 200f).Clearness(distance));
    }

    [Fact]
    public void A_cylinder_deep_in_fog_is_drawn_as_if_smaller_and_one_before_it_is_not()
    {
        var cylinder = MeshPrimitives.Cylinder;
        var clear = new DetailScale(Vector3.Zero, 90f, 1000);
        var fogged = new DetailScale(Vector3.Zero, 90f, 1000, 20f, 100f);
        // At 25 m the cylinder's diagonal (√6 m) spans 49 pixels: full detail in clear air.
        Assert.Same(cylinder, clear.Choose(cylinder, At(25f)));
        // Its near side, 23.8 m away, is in the fog's first metres: still full detail.
        Assert.Same(cylinder, fogged.Choose(cylinder, At(25f)));
        // At 60 m, half into the fog, its 20 pixels count for 10: the coarsest version.
        Assert.Same(cylinder.Coarse, clear.Choose(cylinder, At(60f)));
        Assert.Same(cylinder.Coarse!.Coarse, fogged.Choose(cylinder, At(60f)));
    }
}

/// <summary>Past the fog's end everything is drawn in the fog's colour: left out only where that is the sky's colour too.</summary>
public sealed class FogReachTests
{
    private static (Light Light, Camera Camera) Scene(Color fog, Color sky, bool fogOn = true)
    {
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Fog = fogOn;
        sun.FogColor = fog;
        sun.FogStart = 70f;
        sun.FogEnd = 320f;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = sky;
        return (sun, camera);
    }

    [Fact]
    public void Fog_of_the_sky_colour_ends_the_view_at_its_end()
    {
        var day = new Color(0.62f, 0.827f, 0.941f);
        var (light, camera) = Scene(day, day);
        Assert.Equal(320f, WorldPainter.Reach(light, camera, 420f));
        // A far clip nearer than the fog's end still ends the view.
        Assert.Equal(300f, WorldPainter.Reach(light, camera, 300f));
        // The same colour to the byte the window clears to.
        camera.BackgroundColor = new Color(0.6205f, 0.827f, 0.941f);
        Assert.Equal(320f, WorldPainter.Reach(light, camera, 420f));
    }

    [Fact]
    public void Otherwise_the_far_clip_ends_it()
    {
        var (night, nightSky) = Scene(new Color(0.106f, 0.165f, 0.333f), new Color(0.09f, 0.137f, 0.29f));
        Assert.Equal(420f, WorldPainter.Reach(night, nightSky, 420f));
        var day = new Color(0.62f, 0.827f, 0.941f);
        var (clear, camera) = Scene(day, day, fogOn: false);
        Assert.Equal(420f, WorldPainter.Reach(clear, camera, 420f));
        Assert.Equal(420f, WorldPainter.Reach(null, camera, 420f));
        clear.Fog = true;
        clear.FogEnd = clear.FogStart;
        Assert.Equal(420f, WorldPainter.Reach(clear, camera, 420f));
    }
}
