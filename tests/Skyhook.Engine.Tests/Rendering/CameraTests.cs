using System.Numerics;
using Skyhook.Engine;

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
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(right.X > 250f);
        Assert.True(up.Y > 500f);
        Assert.True(behind.Z < 0f);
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
        sun.Enabled = false;
        Assert.Same(lamp, Light.Main);
        lamp.SceneObject.SetActive(false);
        Assert.Null(Light.Main);
    }

    public void Dispose() => host.Dispose();
}
