/*
 * Checks how a scene file places copies of a template, overrides parts of them and gets refused
 * when the placement is wrong. The constructor writes one walker template into a content folder
 * made for the test; Load then wraps the given JSON in a scene file, loads it through the headless
 * host and returns the live scene. Tests that need another template write it before they call
 * Load.
 */
using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Engine.Tests.Content;

public sealed class PlacedTemplateTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host = new();

    public PlacedTemplateTests()
    {
        content.Write("templates/walker.template.json", """
            { "name": "walker", "objects": [ {
                "name": "Walker", "tag": "Person", "position": [9, 9, 9],
                "components": [ { "type": "Gauge", "count": 1, "speed": 2, "target": "@head" } ],
                "children": [ { "id": "head", "name": "Head", "position": [0, 2, 0] } ]
            } ] }
            """);
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    private Scene Load(string objects)
    {
        // With two dollar signs only the doubled braces interpolate, so the single ones stay plain
        // JSON. The argument lands inside the array and may hold several entries parted by commas.
        content.Write("scenes/level.scene.json", $$"""{ "name": "level", "objects": [ {{objects}} ] }""");
        host.Load(content.Library.SceneSource("scenes/level.scene.json"));
        return host.Scene;
    }

    [Fact]
    public void Each_placement_is_a_separate_copy_with_its_own_pose_name_and_field_overrides()
    {
        var scene = Load("""
            { "name": "Group", "children": [
                { "template": "templates/walker", "position": [1, 0, 0] },
                { "id": "second", "template": "templates/walker", "name": "Other", "position": [5, 0, 0],
                  "components": [ { "type": "Gauge", "count": 7 } ],
                  "children": [ { "name": "Hat" } ] }
            ] },
            { "name": "Watcher", "components": [ { "type": "Gauge", "target": "@second" } ] }
            """);
        var group = scene.Roots[0].Transform;
        var first = group.GetChild(0).SceneObject;
        var second = group.GetChild(1).SceneObject;

        Assert.Equal("Walker", first.Name);
        Assert.Equal("Other", second.Name);
        Assert.Equal("Person", second.Tag);
        Assert.Equal(new Vector3(1, 0, 0), first.Transform.Position);
        // The placement's 5, 0, 0 replaces the template's root position and the head's local 0, 2,
        // 0 adds to it, which gives 5, 2, 0.
        Assert.Equal(new Vector3(5, 2, 0), second.Transform.Find("Head")!.Position);
        Assert.NotNull(second.Transform.Find("Hat"));

        var firstGauge = first.GetComponent<Gauge>()!;
        var secondGauge = second.GetComponent<Gauge>()!;
        Assert.Equal(1, firstGauge.count);
        Assert.Equal(7, secondGauge.count);
        // The override names only count, so speed keeps the template's 2.
        Assert.Equal(2f, secondGauge.speed);
        Assert.Same(second.Transform.Find("Head")!.SceneObject, secondGauge.target); // references stay inside each copy
        Assert.Same(second, scene.Roots[1].GetComponent<Gauge>()!.target);
        // The override is merged into the template's Gauge; a second one would fail here.
        Assert.Single(second.Components.OfType<Gauge>());
    }

    [Theory]
    [InlineData("""{ "template": "missing" }""", "template 'missing' not found")]
    [InlineData("""{ "template": "../templates/walker" }""", "not a valid template path")]
    [InlineData("""{ "template": "templates/walker", "rect": {} }""", "keeps its own transform")]
    public void Bad_placements_are_refused_with_the_field(string entry, string expected)
    {
        var error = Assert.Throws<ContentException>(() => Load(entry));
        Assert.Contains(expected, error.Message);
        Assert.Contains("content/scenes/level.scene.json", error.Message);
        // A refused load must leave no half-built objects in the scene.
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void A_template_that_places_itself_is_refused()
    {
        content.Write("templates/loop.template.json", """{ "name": "loop", "objects": [ { "name": "Loop", "children": [ { "template": "templates/loop" } ] } ] }""");
        var error = Assert.Throws<ContentException>(() => Load("""{ "template": "templates/loop" }"""));
        Assert.Contains("places a copy of itself", error.Message);
    }
}
