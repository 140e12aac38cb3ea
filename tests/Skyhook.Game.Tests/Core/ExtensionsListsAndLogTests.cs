/*
 * Checks the extensions that turn lists of components into lists of transform values, join keys
 * into a string, and write coloured log lines. The list test uses a child under a moved, turned
 * and scaled parent, so that world and local values differ. The log test reads the messages back
 * from the fixture's LogSink in the order they were written.
 */
using System.Globalization;
using System.Numerics;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsListsAndLogTests : GameFixture
{
    [Fact]
    public void List_conversions_read_each_components_transform_in_order_in_its_own_space()
    {
        var parent = Create("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = Create<Camera>("a");
        var b = Create<Camera>("b");
        // Without keeping the world pose, the local values set next are taken in the parent's
        // space. The offset (0, 0, 1) is doubled by the scale and turned onto +X by the 90 degree
        // yaw, so the world position is (10 + 2, 0, 0).
        b.Transform.SetParent(parent, keepWorldPose: false);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.LocalRotation = Rotation.Euler(0, 30, 0);
        b.Transform.LocalScale = new Vector3(1, 3, 1);
        // The child comes first, against the order of creation, so the results must follow the
        // list.
        var list = new List<Camera> { b, a };

        Assert.Equal(new[] { b.Transform.Position, Vector3.Zero }, list.ToPositionList());
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), list.ToPositionList()[0]) < 1e-4f);
        Assert.Equal(new[] { new Vector3(0, 0, 1), Vector3.Zero }, list.ToLocalPositionList());
        Assert.Equal(new[] { b.Transform.Rotation, a.Transform.Rotation }, list.ToRotationList());
        Assert.Equal(new[] { b.Transform.LocalRotation, Quaternion.Identity }, list.ToLocalRotationList());
        // A dot product close to 1 means the same rotation: the parent's 90 degrees plus the
        // child's 30.
        Assert.True(Quaternion.Dot(Rotation.Euler(0, 120, 0), list.ToRotationList()[0]) > 0.99999f);
        Assert.Equal(120f, list.ToEulerAnglesList()[0].Y, 1e-3f);
        Assert.Equal(30f, list.ToLocalEulerAnglesList()[0].Y, 1e-3f);
        // The scale list holds local scales: (1, 3, 1), not the (2, 6, 2) that the parent's scale
        // would make of it.
        Assert.Equal(new[] { new Vector3(1, 3, 1), Vector3.One }, list.ToScaleList());
        Assert.Empty(new List<Camera>().ToScaleList());
    }

    [Fact]
    public void The_key_string_runs_the_keys_together_and_is_null_for_an_empty_list()
    {
        Assert.Equal("122-3", new List<int> { 1, 22, -3 }.ToString(i => i));
        Assert.Equal("7", new[] { "seven" }.ToString(s => s.Length + 2));
        Assert.Null(new List<int>().ToString(i => i));
    }

    [Fact]
    public void Every_log_form_wraps_its_body_in_the_colour_and_writes_numbers_the_same_in_any_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 2.5 as 2,5, so a helper that formats with the current culture fails below.
        // The finally block restores the culture, which would otherwise leak into later tests on
        // this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var component = Create<Camera>("c");
            // The green and blue parts give FF and 80 in the tag: 0.5 × 255 is 127.5, rounded up
            // to 128.
            var green = new Color(0f, 1f, 0.5f);
            component.Log(42, green);
            component.Log(2.5f, green);
            component.SceneObject.Log("landed", green);
            component.SceneObject.Log(-7, green);
            component.SceneObject.Log(0.1f, green);
            2.5f.Log("speed", green);
            (-3).Log("lives", green);
            "Bo".Log("name", green);
        }
        finally { CultureInfo.CurrentCulture = previous; }

        Assert.Equal(new[]
        {
            "<color=#00FF80>42</color>",
            "<color=#00FF80>2.5</color>",
            "<color=#00FF80>landed</color>",
            "<color=#00FF80>-7</color>",
            "<color=#00FF80>0.1</color>",
            "<color=#00FF80>speed : 2.5</color>",
            "<color=#00FF80>lives : -3</color>",
            "<color=#00FF80>name : Bo</color>",
        }, LogSink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }
}
