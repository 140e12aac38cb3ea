/*
 * Loads scenes, templates and assets from JSON and checks the objects that come out, down to their
 * start-up calls. The constructor writes a material, a template and a large scene into a temporary
 * content root; tests load those or add small files of their own. A scene travels from SceneSource
 * into the headless host, whose Load builds it and whose Step advances frames, while LoadTemplate
 * returns objects that belong to no scene. Start-up order is read from the static
 * StartupRecorder.Journal, which the constructor clears for each test.
 */
using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Cloning;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.Content;

public sealed class ContentSceneTests : IDisposable
{
    private readonly ContentFolder folder = new();
    private readonly HeadlessHost host = new();

    public ContentSceneTests()
    {
        // xUnit creates a new instance of this class per test, but the journal is static, so
        // entries left by an earlier test would break the exact comparisons below.
        StartupRecorder.Journal.Clear();
        // The three files depend on each other: the scene names the material and the template by
        // path without extension, and the template names itself. References starting with '@'
        // point to an id within the same file, and may point forward: Plane's components use wing,
        // tail and panel before those are declared.
        folder.Write("materials/red.asset.json", """{ "type": "Material", "name": "red", "color": "#E63333", "unlit": true }""")
            .Write("templates/coin.template.json", """
                { "objects": [ { "name": "Coin", "components": [ { "type": "Gauge", "count": 7, "prefab": "template:templates/coin", "target": "@spin" } ],
                                 "children": [ { "id": "spin", "name": "Spin", "components": [ { "type": "StartupRecorder", "label": "T" } ] } ] } ] }
                """)
            .Write("scenes/good.scene.json", """
                // Comments and trailing commas are part of the format.
                {
                  "name": "good",
                  "objects": [
                    {
                      "id": "plane", "name": "Plane", "tag": "Player", "position": [1, 2, 3], "scale": 2,
                      "components": [
                        {
                          "type": "Gauge",
                          "count": 3, "speed": 1.5, "precise": 0.125, "on": true, "label": null, "phase": "Flying",
                          "size": [1, 2], "offset": [0.5, -1, 2], "weightsXyzw": [1, 2, 3, 4],
                          "tint": [0.2, 0.4, 0.6], "glow": "#FF800040",
                          "steps": [1, 2, 3], "weights": [0.5, 0.25],
                          "tuning": { "gain": 2, "stages": [ { "title": "climb", "height": 10, "phase": "Landed" }, { "title": "land" } ], "marker": "@tail" },
                          "extraStages": [],
                          "material": "materials/red",
                          "target": "@tail", "anchor": "@wing", "sw": "@panel", "group": ["@plane", "@wing", null],
                          "prefab": "template:templates/coin", "prefabGauge": "template:templates/coin",
                          "hidden": 42,
                          "onFire": [ { "target": "@panel", "component": "Switch", "method": "Flip" },
                                      { "target": "@panel", "component": "Switch", "method": "Show", "constant": "Landed" } ],
                          "onScore": [ { "target": "@panel", "component": "Switch", "method": "Take" },
                                       { "target": "@panel", "component": "Switch", "method": "Say", "constant": "hi" },
                                       { "target": "@panel", "component": "Switch", "method": "Add" },
                                       { "target": "@panel", "component": "Switch", "method": "Add", "constant": 2 } ],
                        },
                        { "type": "Lever", "throwAngle": 30 },
                        { "type": "Switch", "label": "from-entry", "enabled": false },
                      ],
                      "children": [
                        { "id": "wing", "name": "Wing", "position": [0, 0, 1],
                          "children": [ { "id": "tail", "name": "Tail", "active": false } ] },
                      ],
                    },
                    { "id": "panel", "name": "Panel", "components": [ { "type": "Switch", "label": "panel" },
                                                                        { "type": "Skyhook.Engine.Tests.Content.Left.Twin", "side": 5 } ] },
                  ],
                }
                """);
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Good_scene_builds_the_hierarchy_with_every_kind_of_value()
    {
        // The name is available before the scene is built, since it is asserted ahead of Load.
        var source = folder.Library.SceneSource("scenes/good.scene.json");
        Assert.Equal("good", source.Name);
        host.Load(source);

        Assert.Equal(new[] { "Plane", "Panel" }, host.Scene.Roots.Select(r => r.Name));
        var plane = host.Scene.Roots[0];
        var wing = plane.Transform.GetChild(0).SceneObject;
        var tail = host.Scene.Find("Plane/Wing/Tail")!;
        var panel = host.Scene.Roots[1];
        Assert.Equal("Player", plane.Tag);
        Assert.Equal(new Vector3(1, 2, 3), plane.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), plane.Transform.LocalScale);
        // World position follows the parent's scale: Plane sits at z 3 with scale 2 and Wing at
        // local z 1, giving 3 + 2 * 1 = 5.
        Assert.Equal(new Vector3(1, 2, 5), wing.Transform.Position);
        Assert.False(tail.ActiveSelf);
        // Being inactive does not spread upwards: Tail is switched off, its parent Wing still
        // counts as active.
        Assert.True(wing.ActiveInHierarchy);

        var g = plane.GetComponent<Gauge>()!;
        Assert.Equal((3, 1.5f, 0.125, true, null, Phase.Flying), (g.count, g.speed, g.precise, g.on, g.label, g.phase));
        Assert.Equal((new Vector2(1, 2), new Vector3(0.5f, -1, 2), new Vector4(1, 2, 3, 4)), (g.size, g.offset, g.weightsXyzw));
        // Three numbers give an opaque colour, with alpha filled in as 1.
        Assert.Equal((0.2f, 0.4f, 0.6f, 1f), (g.tint.R, g.tint.G, g.tint.B, g.tint.A));
        // Eight hex digits are read as red, green, blue, alpha: FF is 1, 80 is 128/255, 00 is 0
        // and 40 is 64/255.
        Assert.Equal((1f, 128 / 255f, 0f, 64 / 255f), (g.glow.R, g.glow.G, g.glow.B, g.glow.A));
        Assert.Equal(new[] { 1, 2, 3 }, g.steps);
        Assert.Equal(new[] { 0.5f, 0.25f }, g.weights);
        Assert.Equal(2f, g.tuning.gain);
        // The second stage gives only a title, so its height of 1 and phase Idle are what a stage
        // holds when content leaves them out.
        Assert.Equal(new[] { ("climb", 10f, Phase.Landed), ("land", 1f, Phase.Idle) }, g.tuning.stages.Select(s => (s.title, s.height, s.phase)));
        Assert.Same(tail, g.tuning.marker);
        Assert.Empty(g.extraStages);
        Assert.Equal(42, g.Hidden);

        // The type of the field decides what an '@' reference yields: the scene object itself, its
        // Transform, or its component of the wanted type. A null in a list keeps its place.
        Assert.Same(tail, g.target);
        Assert.Same(wing.Transform, g.anchor);
        Assert.Same(panel.GetComponent<Switch>(), g.sw);
        Assert.Equal(new[] { plane, wing, null }, g.group);

        // Asking again must return the very instance the scene received, so an asset is shared
        // between its users and a change to it would be seen by them all.
        var red = folder.Library.GetAsset<Material>("materials/red");
        Assert.Same(red, g.material);
        Assert.Equal(("materials/red", "red", true), (red.Id, red.Name, red.Unlit));
        Assert.Equal((0xE6 / 255f, 0x33 / 255f, 0x33 / 255f), (red.Color.R, red.Color.G, red.Color.B));

        // The same rule holds for templates. Both prefab fields carry identical text, yet
        // prefabGauge receives the component on the template's root because of its field type.
        var coin = folder.Library.LoadTemplate("templates/coin");
        Assert.Same(coin, g.prefab);
        Assert.Same(coin.GetComponent<Gauge>(), g.prefabGauge);
        Assert.Null(coin.Scene);

        // This entry names its component type by full namespace, where the others use the short
        // name.
        Assert.Equal(5, panel.GetComponent<Left.Twin>()!.side);
    }

    [Fact]
    public void Component_entry_configures_the_one_its_requirement_already_added()
    {
        host.Load(folder.Library.SceneSource("scenes/good.scene.json"));
        var plane = host.Scene.Roots[0];

        // Lever stands before Switch in the file and brings a Switch along, so the later entry has
        // to set up that one. Adding another would leave two here and fail Assert.Single.
        var switches = new List<Switch>();
        plane.GetComponents(switches);
        var only = Assert.Single(switches);
        Assert.Equal("from-entry", only.label);
        Assert.False(only.Enabled);
        Assert.Equal(30f, plane.GetComponent<Lever>()!.throwAngle);
    }

    [Fact]
    public void Listeners_from_content_call_their_methods_when_raised()
    {
        host.Load(folder.Library.SceneSource("scenes/good.scene.json"));
        var gauge = host.Scene.Roots[0].GetComponent<Gauge>()!;
        var target = host.Scene.Roots[1].GetComponent<Switch>()!;

        // Both events aim at the Switch on Panel, not the one on Plane. Listeners run in file
        // order, and a constant replaces the raised value: with 5 raised, Take and the first Add
        // get 5, while Say gets "hi" and the second Add gets 2.
        gauge.onFire.Invoke();
        gauge.onScore.Invoke(5);

        // A method's result is dropped: a counter's "add and return the new count" can be bound as it is.
        Assert.Equal(new[] { "Flip", "Show(Landed)", "Take(5)", "Say(hi)", "Add(5)", "Add(2)" }, target.calls);
    }

    [Fact]
    public void Scene_from_a_file_runs_600_frames_with_the_start_up_order_intact()
    {
        folder.Write("scenes/run.scene.json", """
            { "name": "run", "objects": [
              { "id": "a", "name": "A", "components": [ { "type": "StartupRecorder", "label": "A", "peer": "@b" } ],
                "children": [ { "id": "b", "name": "B", "components": [ { "type": "StartupRecorder", "label": "B", "peer": "@a" } ] } ] },
              { "name": "C", "active": false, "components": [ { "type": "StartupRecorder", "label": "C" } ] },
              { "name": "D", "components": [ { "type": "StartupRecorder", "label": "D", "enabled": false } ] }
            ] }
            """);

        host.Load(folder.Library.SceneSource("scenes/run.scene.json"));
        // Load alone wakes the objects, parent before child, each Awake followed directly by its
        // OnEnable. D has a disabled component, so it gets Awake without OnEnable; C is inactive
        // and gets neither.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "D.Awake" }, StartupRecorder.Journal);

        host.Step(600);

        Assert.Equal(600, host.Frame);
        // Both Start calls come before the first Update. Update appears once per recorder despite
        // 600 frames, so the number of frames is checked through the updates counters instead.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "D.Awake", "A.Start", "B.Start", "A.Update", "B.Update" }, StartupRecorder.Journal);
        var a = host.Scene.Roots[0].GetComponent<StartupRecorder>()!;
        var b = a.peer!;
        Assert.Equal((600, 600), (a.updates, b.updates));
        // A wakes before B although it refers to B, so a peer can be relied on in Start but not
        // yet in Awake.
        Assert.True(a.peerAwakeAtStart && b.peerAwakeAtStart);
    }

    [Fact]
    public void Template_is_loaded_once_kept_out_of_the_scene_and_never_woken()
    {
        var coin = folder.Library.LoadTemplate("templates/coin");
        Assert.Same(coin, folder.Library.LoadTemplate("templates/coin"));
        Assert.Same(coin, coin.GetComponent<Gauge>()!.prefab); // a template may refer to itself
        Assert.Same(coin.Transform.GetChild(0).SceneObject, coin.GetComponent<Gauge>()!.target);

        // Running a scene for a few frames gives the template a chance to wake by mistake; the
        // journal has to stay empty until a copy is made.
        host.Load("empty", _ => { });
        host.Step(3);
        Assert.Empty(StartupRecorder.Journal);
        Assert.Null(coin.Scene);

        var copy = SceneObject.Instantiate(coin);
        // The copy wakes inside Instantiate, with no Step in between, and its label T shows that
        // the child was copied too.
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, StartupRecorder.Journal);
        Assert.Equal(7, copy.GetComponent<Gauge>()!.count);
    }

    [Fact]
    public void Templates_may_refer_to_each_other()
    {
        // Loading ping needs pong, which needs ping again. This can only end if a template still
        // being loaded is already found under its name; otherwise the two would load each other
        // without limit.
        folder.Write("templates/ping.template.json", """{ "objects": [ { "name": "Ping", "components": [ { "type": "Gauge", "prefab": "template:templates/pong" } ] } ] }""")
            .Write("templates/pong.template.json", """{ "objects": [ { "name": "Pong", "components": [ { "type": "Gauge", "prefab": "template:templates/ping" } ] } ] }""");

        var ping = folder.Library.LoadTemplate("templates/ping");
        var pong = folder.Library.LoadTemplate("templates/pong");

        Assert.Same(pong, ping.GetComponent<Gauge>()!.prefab);
        Assert.Same(ping, pong.GetComponent<Gauge>()!.prefab);
    }

    [Fact]
    public void Types_of_unregistered_assemblies_cannot_be_named()
    {
        // Same folder, but without the RegisterAssembly call that ContentFolder makes, so
        // component types of the test assembly are unknown to this library.
        var engineOnly = new ContentLibrary(folder.Root);
        host.Load("x", _ => { });
        // The scene is made by hand so that Build can be called directly and its exception caught
        // at the source.
        var scene = new Scene(host.Runtime, "good", 0) { IsBuilding = true };

        var ex = Assert.Throws<ContentException>(() => engineOnly.SceneSource("scenes/good.scene.json").Build(scene));

        // The fault is pinned to the 'type' key of the first component entry, because no such
        // component could be created.
        Assert.Equal(("Plane", "Gauge", "type"), (ex.ObjectPath, ex.Component, ex.Field));
        Assert.Contains("no component type 'Gauge' in Skyhook.Engine", ex.Detail);
    }

    [Fact]
    public void Rotations_are_euler_degrees()
    {
        folder.Write("scenes/turn.scene.json", """
            { "objects": [ { "name": "Turned", "rotation": [10, 20, 30], "components": [ { "type": "Gauge", "tilt": [0, 90, 0] } ] } ] }
            """);
        // The name is given without '.scene.json' here, while other tests spell it out;
        // SceneSource takes both.
        host.Load(folder.Library.SceneSource("scenes/turn"));
        var turned = host.Scene.Roots[0];

        AssertClose(Rotation.Euler(10, 20, 30), turned.Transform.LocalRotation);
        AssertClose(Rotation.Euler(0, 90, 0), turned.GetComponent<Gauge>()!.tilt);
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute dot product is
    /// compared. It is 1 for equal rotations, and the limit of 0.99999 allows a difference of about
    /// half a degree.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rect_makes_the_transform_a_rect_transform_and_sets_its_fields()
    {
        // The object has no components: the 'rect' entry alone decides that it gets a
        // RectTransform.
        folder.Write("scenes/ui.scene.json", """{ "objects": [ { "name": "Canvas", "rect": { "anchorMin": [0.25, 0], "anchorMax": [1, 0.75] } } ] }""");
        host.Load(folder.Library.SceneSource("scenes/ui.scene.json"));
        var transform = host.Scene.Roots[0].Transform;

        Assert.IsType<RectTransform>(transform);
        // Fields are looked up from the runtime type and keyed by name, so the values are read the
        // way serialization sees them. ToDictionary throws if two fields share a name.
        var fields = SerializedFields.Of(transform.GetType()).ToDictionary(f => f.Name);
        Assert.Equal(new Vector2(0.25f, 0), fields["anchorMin"].GetValue(transform));
        Assert.Equal(new Vector2(1, 0.75f), fields["anchorMax"].GetValue(transform));
    }
}
