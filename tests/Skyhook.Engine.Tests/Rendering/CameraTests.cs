/*
 * Checks how a camera maps world points to screen points and back to rays, and how the main camera
 * and the main light are chosen. xUnit builds a new instance for each test case, so each starts
 * with its own headless host and an empty scene and disposes the host afterwards. The screen is
 * 500 wide and 1000 high, which puts its centre at (250, 500) and gives the two axes different
 * extents, so a mix-up between width and height shows.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { ScreenWidth = 500, ScreenHeight = 1000 });

    public CameraTests() => host.Load("camera", _ => { });

    [Fact]
    public void World_points_land_on_the_screen_with_x_right_y_up_and_z_ahead()
    {
        var camera = SceneObject.Create("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);

        var ahead = camera.WorldToScreenPoint(Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        var behind = camera.WorldToScreenPoint(new Vector3(0, 0, -20));

        Assert.Equal(250f, ahead.X, 2);
        Assert.Equal(500f, ahead.Y, 2);
        // Z is the distance ahead of the camera in world units: from z = -10 to the origin is 10.
        // The point at z = -20 lies behind, so its Z is negative.
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(right.X > 250f);
        Assert.True(up.Y > 500f);
        Assert.True(behind.Z < 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(20f, -35f, 10f, 45f)]
    [InlineData(-60f, 170f, -5f, 90f)]
    public void A_screen_points_ray_runs_from_the_near_plane_through_the_world_points_drawn_there(float pitch, float yaw, float roll, float fov)
    {
        var camera = SceneObject.Create("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 4, -5);
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        camera.FieldOfView = fov;

        // The centre, two opposite corners and an off-centre point. The last has a Z of 7, yet its
        // ray must still start on the near plane.
        foreach (var screen in new[] { new Vector3(250, 500, 0), new Vector3(0, 0, 0), new Vector3(500, 1000, 0), new Vector3(400, 120, 7) })
        {
            var ray = camera.ScreenPointToRay(screen);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            var near = camera.WorldToScreenPoint(ray.Origin);
            Assert.Equal(camera.NearClip, near.Z, 3);
            foreach (var distance in new[] { 0f, 2f, 50f })
            {
                var seen = camera.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.True(MathF.Abs(seen.X - screen.X) < 0.05f && MathF.Abs(seen.Y - screen.Y) < 0.05f, $"{screen} → {seen} at {distance}");
            }
        }

        var centre = camera.ScreenPointToRay(new Vector3(250, 500, 0));
        Assert.True(Vector3.Distance(camera.Transform.Forward, centre.Direction) < 1e-5f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_active_one()
    {
        var first = SceneObject.Create("first").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        var tagged = SceneObject.Create("tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        tagged.SetActive(false);
        Assert.Same(first, Camera.Main);
        tagged.SetActive(true);
        Assert.Same(main, Camera.Main);
        // The destroyed camera is only checked for after a step, whereas deactivating above takes
        // effect at once.
        SceneObject.Destroy(tagged);
        host.Step();
        Assert.Same(first, Camera.Main);
        host.Load("next", _ => { });
        Assert.Null(Camera.Main); // the old scene's cameras went with it
    }

    [Fact]
    public void The_scene_is_lit_by_the_first_enabled_light_on_an_active_object()
    {
        Assert.Null(Light.Main);
        var sun = SceneObject.Create("sun").AddComponent<Light>();
        var lamp = SceneObject.Create("lamp").AddComponent<Light>();
        Assert.Same(sun, Light.Main);
        // Two separate ways to drop out: the component disabled here, its whole object deactivated
        // below.
        sun.Enabled = false;
        Assert.Same(lamp, Light.Main);
        lamp.SceneObject.SetActive(false);
        Assert.Null(Light.Main);
    }

    public void Dispose() => host.Dispose();
}
