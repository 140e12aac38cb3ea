/*
 * Compares the engine's ScreenPointToRay with Raylib's ray for the same screen point, which guards
 * picking against drifting from the drawn picture. Each point is converted to Raylib's screen
 * coordinates, cast through the converted camera, and the result mirrored back into engine space.
 * No window is opened, since Raylib's call is given the screen size.
 */
using System.Numerics;
using Raylib_cs;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Desktop.Tests;

/// <summary>The engine's screen rays against Raylib's own, through the mirrored camera the window draws with.</summary>
public sealed class ScreenRayTests : IDisposable
{
    /// <summary>
    /// This size must match the 540 by 1170 passed to Raylib below, or the two rays would be cast
    /// for different screens.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 1170 });

    public ScreenRayTests() => host.Load("rays", _ => { });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 60f)]
    [InlineData(25f, 40f, 50f)]
    [InlineData(-50f, 200f, 75f)]
    public void The_engines_ray_is_raylibs_ray_for_the_drawn_picture_mirrored_back(float pitch, float yaw, float fov)
    {
        var camera = SceneObject.Create("camera").AddComponent<Skyhook.Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(2, 8, -15);
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        camera.FieldOfView = fov;
        var view = RaylibConvert.View(camera);

        foreach (var screen in new[] { new Vector2(270, 585), new Vector2(10, 20), new Vector2(530, 1100), new Vector2(400, 300) })
        {
            var ours = camera.ScreenPointToRay(new Vector3(screen, 0));
            var theirs = Raylib.GetScreenToWorldRayEx(RaylibConvert.Screen(screen, 1170), view, 540, 1170);
            var direction = RaylibConvert.Mirror(theirs.Direction);
            var start = RaylibConvert.Mirror(theirs.Position);

            Assert.True(Vector3.Distance(direction, ours.Direction) < 1e-4f, $"{screen}: {ours.Direction} against {direction}");
            // Same line: our origin lies on Raylib's ray.
            var offset = ours.Origin - start;
            // Crossing with a unit direction gives the distance from the line, so the two origins
            // may differ along the ray but not sideways.
            Assert.True(Vector3.Cross(offset, direction).Length() < 1e-4f, $"{screen}: origin {ours.Origin} off the line from {start}");
        }
    }
}
