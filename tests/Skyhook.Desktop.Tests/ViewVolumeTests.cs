using System.Numerics;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Core;

namespace Skyhook.Desktop.Tests;

/// <summary>
/// The 3D pass leaves out objects the view volume says are unseen, so a wrong plane makes things
/// vanish at the edges of the screen. Cases sit just inside and just outside each plane.
/// </summary>
public sealed class ViewVolumeTests
{
    // At 10 m ahead a 60° portrait view (half as wide as tall) reaches 5.77 m up and 2.89 m across.
    private static readonly ViewVolume Ahead = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 0.5f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]     // behind the eye
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]  // nearer than the near clip
    [InlineData(0f, 0f, 101.5f, 1f, false)]  // past the far clip
    [InlineData(0f, 0f, 100.5f, 1f, true)]   // straddling it
    [InlineData(0f, 8f, 10f, 1f, false)]     // above the top edge
    [InlineData(0f, 6.5f, 10f, 1f, true)]    // over it, but reaching in
    [InlineData(0f, -8f, 10f, 1f, false)]
    [InlineData(4.5f, 0f, 10f, 1f, false)]   // beside the narrow sides, where a square view would still see it
    [InlineData(-4.5f, 0f, 10f, 1f, false)]
    [InlineData(3.5f, 0f, 10f, 1f, true)]
    [InlineData(-3.5f, 0f, 10f, 1f, true)]
    public void A_sphere_is_seen_unless_it_lies_wholly_outside_a_plane(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, Ahead.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_axes()
    {
        // The axes come from a transform as the 3D pass takes them: looking down at the ground, turned.
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(5f, 20f, -3f);
        camera.Transform.EulerAngles = new Vector3(90f, 35f, 0f);
        var t = camera.Transform;
        var volume = new ViewVolume(t.Position, t.Forward, t.Up, t.Right, 60f, 0.5f, 0.3f, 100f);

        Assert.True(volume.Sees(new Vector3(5f, 0f, -3f), 0.5f));
        Assert.False(volume.Sees(new Vector3(5f, 40f, -3f), 0.5f));
        var ground = t.Position + t.Forward * 20f;
        Assert.True(volume.Sees(ground + t.Up * 10f, 0.5f));
        Assert.False(volume.Sees(ground + t.Right * 10f, 0.5f));
    }
}
