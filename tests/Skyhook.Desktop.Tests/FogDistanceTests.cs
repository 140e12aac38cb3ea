using System.Numerics;
using Skyhook.Desktop.Rendering;

namespace Skyhook.Desktop.Tests;

/// <summary>
/// The lit shader finds a pixel's distance from the eye from its window position and depth alone.
/// These cases project points the way GL does and check that the shader's arithmetic, done here
/// on the CPU, gets their true distance back.
/// </summary>
public sealed class FogDistanceTests
{
    [Theory]
    [InlineData(55f, 540, 1170, 0f, 0f, 10f)]      // straight ahead
    [InlineData(55f, 540, 1170, 2.5f, -4f, 12f)]   // near the bottom-right corner of a portrait window
    [InlineData(55f, 540, 1170, -2.5f, 4f, 12f)]
    [InlineData(90f, 1280, 720, 30f, 10f, 40f)]     // a wide window, far to the side
    [InlineData(30f, 100, 100, 0.1f, 0.12f, 0.5f)]
    public void The_distance_rebuilt_from_a_pixel_is_the_distance_of_the_point_drawn_there(
        float fieldOfView, int width, int height, float x, float y, float depth)
    {
        var point = new Vector3(x, y, depth); // view space, depth along the view axis
        var up = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var across = up * width / height;
        // Where GL puts it: normalised device coordinates, then the window's pixels.
        var ndc = new Vector2(x / (depth * across), y / (depth * up));
        Assert.InRange(MathF.Abs(ndc.X), 0f, 1f);
        Assert.InRange(MathF.Abs(ndc.Y), 0f, 1f);
        var pixel = new Vector2((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height);
        var inverseW = 1f / depth; // gl_FragCoord.w

        var ray = LitShader.PixelRay(fieldOfView, width, height);
        var slope = new Vector2(pixel.X * ray.X + ray.Z, pixel.Y * ray.Y + ray.W);
        var distance = new Vector3(slope, 1f).Length() / inverseW;

        Assert.Equal(point.Length(), distance, point.Length() * 1e-4f);
    }

    [Theory]
    [InlineData(18f, 70f, 18f, 1f / 52f)]
    [InlineData(40f, 40f, 40f, 0f)]  // an empty band is no fog, not a division by zero
    [InlineData(50f, 10f, 50f, 0f)]
    public void The_fog_band_is_its_start_and_the_inverse_of_its_length(float start, float end, float expectedStart, float expectedScale)
    {
        var range = LitShader.FogRange(start, end);
        Assert.Equal(expectedStart, range.X);
        Assert.Equal(expectedScale, range.Y, 1e-6f);
    }
}
