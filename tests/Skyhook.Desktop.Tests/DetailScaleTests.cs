using System.Numerics;
using Skyhook.Desktop.Rendering;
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
