/*
 * Checks GetWorldPositionOnPlane, which finds where the ray through a screen point meets the plane
 * of a given world Z. The first test makes a round trip, projecting known points to the screen and
 * back, and the second covers planes the view ray meets behind the camera or not at all.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsGeometryTests : GameFixture
{
    private Camera CameraAt(Vector3 position, Vector3 euler)
    {
        var camera = Create<Camera>("camera");
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    private Vector3 Centre => new(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f, 0f);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 10f, -25f)]
    [InlineData(-2f, -30f, 40f)]
    public void The_point_on_the_plane_is_the_one_the_camera_shows_at_that_screen_position(float z, float pitch, float yaw)
    {
        var camera = CameraAt(new Vector3(1, 6, -12), new Vector3(pitch, yaw, 0));
        foreach (var world in new[] { new Vector3(0, 0, z), new Vector3(4, 9, z), new Vector3(-3, 2, z) })
        {
            var screen = camera.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0f, "the test point should be in front of the camera");
            // The same z was used to build the test point, so the plane passes through it and the
            // trip back must end where it began.
            var found = camera.GetWorldPositionOnPlane(screen, z);
            Assert.True(Vector3.Distance(world, found) < 1e-3f, $"{world} came back as {found}");
        }
    }

    [Fact]
    public void A_plane_behind_the_camera_gives_the_point_behind_it_and_a_parallel_ray_its_origin()
    {
        var ahead = CameraAt(new Vector3(0, 5, -10), Vector3.Zero);
        // The camera looks along +Z from −10, so the plane at −20 is met by following the ray
        // backwards for 10 units.
        var behind = ahead.GetWorldPositionOnPlane(Centre, -20f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, -20), behind) < 1e-4f, behind.ToString());

        // Turned 90 degrees, the camera looks along +X and its ray never crosses a plane of
        // constant Z. The ray's origin is returned, and it lies on the near plane, not at the
        // camera's position.
        var sideways = CameraAt(new Vector3(0, 5, -10), new Vector3(0, 90, 0));
        var ray = sideways.ScreenPointToRay(Centre);
        Assert.Equal(ray.Origin, sideways.GetWorldPositionOnPlane(Centre, 0f));
        Assert.True(Vector3.Distance(new Vector3(sideways.NearClip, 5, -10), ray.Origin) < 1e-4f);
    }
}
