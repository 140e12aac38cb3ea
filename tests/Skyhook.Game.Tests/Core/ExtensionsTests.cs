/*
 * Checks the transform setters, the smoothing function and the coloured log helper. The setter
 * cases under a parent share one theory: UnderAParent supplies a setter with the expected pose,
 * and the test builds the same turned parent and child for each row before applying it. Both the
 * world and the local pose are compared, so a setter that writes the wrong space fails.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsTests : GameFixture
{
    [Fact]
    public void Partial_setters_replace_only_the_given_components()
    {
        var t = Create("o").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.SetLocalPosition(y: 0.9f);
        Assert.Equal(new Vector3(1, 0.9f, 3), t.LocalPosition);

        // With no argument given, each component keeps its value, so the call leaves the position
        // alone.
        t.SetLocalPosition();
        Assert.Equal(new Vector3(1, 0.9f, 3), t.LocalPosition);

        // The two-component overload is not a partial setter: z goes from 3 to 0 instead of being
        // kept.
        t.SetPosition(new Vector2(4, 5));
        Assert.Equal(new Vector3(4, 5, 0), t.Position);
    }

    /// <summary>
    /// The parent stands at (10, 20, 30) with a yaw of 90, which turns the local offset (1, 2, 3)
    /// into (3, 2, -1), so the child starts at (13, 22, 29). A world y of 0.9 is therefore a local
    /// 0.9 - 20 = -19.1. A world yaw of 45 is a local -45, and a local yaw of 45 is a world 135.
    /// </summary>
    public static TheoryData<string, Action<Transform>, Vector3, Vector3, float, float> UnderAParent => new()
    {
        // name, setter, world and local position after it, world and local yaw after it
        { "SetPosition", t => t.SetPosition(y: 0.9f), new(13, 0.9f, 29), new(1, -19.1f, 3), 90, 0 },
        { "SetLocalPosition", t => t.SetLocalPosition(y: 0.9f), new(13, 20.9f, 29), new(1, 0.9f, 3), 90, 0 },
        { "SetEulerAngles", t => t.SetEulerAngles(y: 45f), new(13, 22, 29), new(1, 2, 3), 45, -45 },
        { "SetEulerAngles of an object", t => t.SceneObject.SetEulerAngles(y: 45f), new(13, 22, 29), new(1, 2, 3), 45, -45 },
        { "SetLocalEulerAngles", t => t.SetLocalEulerAngles(y: 45f), new(13, 22, 29), new(1, 2, 3), 135, 45 },
        { "SetRotation", t => t.SetRotation(new Vector3(0, 45, 0)), new(13, 22, 29), new(1, 2, 3), 45, -45 },
        { "SetLocalRotation", t => t.SetLocalRotation(new Vector3(0, 45, 0)), new(13, 22, 29), new(1, 2, 3), 135, 45 },
    };

    [Theory]
    [MemberData(nameof(UnderAParent))]
    public void World_and_local_setters_write_their_own_space_under_a_turned_parent(
        string _, Action<Transform> set, Vector3 world, Vector3 local, float worldYaw, float localYaw)
    {
        var parent = Create("parent").Transform;
        parent.Position = new Vector3(10, 20, 30);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        var t = Create("child").Transform;
        // The pose is not kept, and the local position is set after the parenting, so the start
        // pose is the one the table assumes.
        t.SetParent(parent, keepWorldPose: false);
        t.LocalPosition = new Vector3(1, 2, 3);

        set(t);

        Assert.True(Vector3.Distance(world, t.Position) < 1e-4f, $"world position {t.Position}");
        Assert.True(Vector3.Distance(local, t.LocalPosition) < 1e-4f, $"local position {t.LocalPosition}");
        // Compares the angle between rotations, since the same rotation can be written as
        // different Euler angles.
        Assert.True(Rotation.Angle(Rotation.Euler(0, worldYaw, 0), t.Rotation) < 0.01f, $"world rotation {t.EulerAngles}");
        Assert.True(Rotation.Angle(Rotation.Euler(0, localYaw, 0), t.LocalRotation) < 0.01f, $"local rotation {t.LocalEulerAngles}");
    }

    [Fact]
    public void Rescale_changes_the_given_axes_and_returns_its_target()
    {
        var t = Create("o").Transform;
        t.LocalScale = new Vector3(1, 2, 3);
        Assert.Same(t, t.Rescale(x: 0.25f));
        Assert.Equal(new Vector3(0.25f, 2, 3), t.LocalScale);
    }

    /// <summary>
    /// The values follow 6t^5 - 15t^4 + 10t^3 with t held to 0..1. For t = 0.1 that is 0.00006 -
    /// 0.0015 + 0.01 = 0.00856; -1 counts as 0 and 2 as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.00856f)]
    [InlineData(0.2f, 0.05792f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void SmoothStepLerpTime_is_the_clamped_smoother_step(float time, float expected)
    {
        // The receiver 123 must have no influence: the result depends on the argument alone.
        Assert.Equal(expected, 123f.SmoothStepLerpTime(time), 5);
    }

    [Fact]
    public void Log_wraps_the_message_in_upper_case_colour_markup()
    {
        var c = Create("o").Transform;
        c.Log("hello", new Color(1, 0, 0, 1));
        // 0.5 and 0.1 come to 127.5 and 25.5, rounded up to 80 and 1A in hex; 2 is cut to FF, and
        // alpha is left out.
        c.Log("mix", new Color(0.5f, 0.1f, 2f, 0.3f));
        Assert.Equal("<color=#FF0000>hello</color>", LogSink.Entries[^2].Message);
        Assert.Equal("<color=#801AFF>mix</color>", LogSink.Entries[^1].Message);
    }
}
