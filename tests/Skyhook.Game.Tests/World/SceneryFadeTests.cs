/*
 * Tests that SceneryFade makes a tagged rock see-through while it hides the aircraft, and solid
 * again afterwards. Build loads a scene with camera, aircraft and one rock, steps once so the fade
 * can act, and returns the rock's renderer for its opacity to be read.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Game.World;

namespace Skyhook.Game.Tests.World;

/// <summary>
/// Scenery between the camera and the aircraft is drawn see-through while it covers the
/// aircraft: a camera behind and above, the aircraft ahead, and a rock set down in between,
/// beside or behind.
/// </summary>
public sealed class SceneryFadeTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { Seed = 1 });
    /// <summary>
    /// Build sets this and aircraft anew on each call, so after a second Build they belong to the
    /// newer scene.
    /// </summary>
    private SceneryFade fade = null!;
    private Transform aircraft = null!;

    public void Dispose() => host.Dispose();

    private MeshRenderer Build(Vector3 rockAt, Vector3 rockScale, string tag = "Environment")
    {
        MeshRenderer rock = null!;
        host.Load("fade", scene =>
        {
            var camera = new SceneObject("Camera");
            camera.Transform.LocalPosition = new Vector3(0, 10, -20);
            var plane = new SceneObject("Aircraft");
            plane.Transform.LocalPosition = new Vector3(0, 5, 10);
            aircraft = plane.Transform;
            var managers = new SceneObject("Managers");
            fade = managers.AddComponent<SceneryFade>();
            fade.viewer = camera.Transform;
            fade.target = plane.Transform;
            var stone = new SceneObject("Rock") { Tag = tag };
            stone.Transform.LocalPosition = rockAt;
            stone.Transform.LocalScale = rockScale;
            rock = stone.AddComponent<MeshRenderer>();
            rock.mesh = MeshPrimitives.Cube;
            foreach (var root in new[] { camera, plane, managers, stone }) scene.AddRoot(root);
        });
        host.Step();
        return rock;
    }

    /// <summary>
    /// The sight line runs from (0, 10, -20) to (0, 5, 10), so at z = -5 it is at y = 7.5. The
    /// wing-tip rock spans x from 1.9 to 2.9 and misses that line, so a test of the centre alone
    /// would fail it. The two "behind" rocks lie on the line extended past its ends, so only their
    /// depth rules them out.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Placements() => new()
    {
        { "on the line of sight", new Vector3(0, 7.5f, -5), new Vector3(3, 3, 3), true },
        { "covering only a wing tip", new Vector3(2.4f, 6.67f, 0), new Vector3(1, 1, 1), true },
        { "beside the line of sight", new Vector3(12, 7, -5), new Vector3(3, 3, 3), false },
        { "behind the aircraft", new Vector3(0, 4, 20), new Vector3(4, 4, 4), false },
        { "behind the camera", new Vector3(0, 11, -30), new Vector3(3, 3, 3), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Scenery_is_see_through_exactly_while_it_covers_the_aircraft(string where, Vector3 at, Vector3 scale, bool covers)
    {
        var rock = Build(at, scale);
        // The comparison with 1 binds tighter than ==, so this reads as covers == (opacity < 1).
        Assert.True(covers == rock.Opacity < 1f, $"{where}: opacity {rock.Opacity}");
        // Exact after a single step: the fade to see-through is immediate, unlike the way back.
        if (covers) Assert.Equal(fade.seeThroughOpacity, rock.Opacity);
    }

    [Fact]
    public void Only_scenery_fades_and_it_turns_solid_again_once_the_aircraft_is_clear()
    {
        // Same place and size as the rock below, so only the tag can account for the different
        // result.
        var untagged = Build(new Vector3(0, 7.5f, -5), new Vector3(3, 3, 3), tag: "Untagged");
        Assert.Equal(1f, untagged.Opacity);

        var rock = Build(new Vector3(0, 7.5f, -5), new Vector3(3, 3, 3));
        Assert.Equal(fade.seeThroughOpacity, rock.Opacity);
        // At the rock's depth the sight line now passes x = 20, far from a rock that reaches only
        // 1.5 m to either side.
        aircraft.LocalPosition = new Vector3(40, 5, 10); // flown out from behind it
        host.Step();
        Assert.InRange(rock.Opacity, fade.seeThroughOpacity + 0.01f, 0.99f); // on its way back
        host.RunFor(fade.returnSeconds + 0.05f);
        // Exact equality, so the return has to finish at 1 and not merely come close.
        Assert.Equal(1f, rock.Opacity);
    }
}
