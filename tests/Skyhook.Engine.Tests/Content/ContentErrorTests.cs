/*
 * Feeds faulty scene files to the content library and checks that they are refused with a
 * ContentException that points at the exact spot. BadScenes holds the table of faults; small
 * helpers wrap a fragment of JSON in a Gauge, a joint, a box or a listener, and SceneWith puts the
 * result after a good root. The theory writes that text to the content folder, builds it into a
 * scene of its own and compares the exception's parts. The other tests cover limits on a whole
 * file, the full message text, loading through the host, and what the library keeps after a
 * refusal.
 */
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.Content;

/// <summary>
/// Files that do not fit are refused as a whole, with the file, object path, component and field
/// named. Every bad object sits after a good root, so an empty scene shows nothing half-built stayed.
/// </summary>
public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// The path as errors report it, with the content/ prefix and the full ending, whichever form
    /// the scene was asked for in. Inside this class the name hides System.IO.File, which is why
    /// the constructor writes that one out in full.
    /// </summary>
    private const string File = "content/scenes/bad.scene.json";

    /// <summary>
    /// xUnit creates one instance per test case, so folder and host are new each time, and a test
    /// may overwrite bad.scene.json or a template without touching another case.
    /// </summary>
    private readonly ContentFolder folder = new();
    /// <summary>
    /// Supplies the runtime that scenes are built on. Only the test of loading through the runtime
    /// calls its Load; the others build a scene of their own.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Content that rows refer to by path. The coin template and the box mesh are valid and fail
    /// only where a Switch or a Material is wanted. templates/two and materials/bad are faulty
    /// themselves, so a scene that names them must carry their error inside its own.
    /// </summary>
    public ContentErrorTests()
    {
        folder.Write("templates/two.template.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""")
            .Write("templates/coin.template.json", """{ "objects": [ { "name": "Coin", "components": [ { "type": "Gauge", "count": 1 } ] } ] }""")
            .Write("materials/bad.asset.json", """{ "type": "Material", "Colour": [1, 0, 0] }""")
            .Write("meshes/box.asset.json", """{ "type": "Mesh" }""");
        // Valid files just outside the root: an id that escapes would load them instead of failing.
        System.IO.File.WriteAllText(Path.Combine(folder.Outer, "x.asset.json"), """{ "type": "Material" }""");
        System.IO.File.WriteAllText(Path.Combine(folder.Outer, "x.template.json"), """{ "objects": [ { "name": "X" } ] }""");
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private static string SceneWith(string bad) => $$"""
        {
          "name": "bad",
          "objects": [
            { "id": "root", "name": "Root", "components": [ { "type": "Switch" } ],
              "children": [ { "id": "kid", "name": "Kid", "components": [ { "type": "Switch" } ] } ] },
            {{bad}}
          ]
        }
        """;

    /// <summary>
    /// Wraps fields in one Gauge on an object named Probe, the path and component its rows expect
    /// unless the JSON itself cannot be read. The text goes in as it stands, so a caller may give
    /// several fields, or the same key twice.
    /// </summary>
    private static string G(string fields) => $$"""{ "name": "Probe", "components": [ { "type": "Gauge", {{fields}} } ] }""";

    /// <summary>
    /// Builds on G with an array of listeners under an event field. The default onFire passes no
    /// argument; one row uses onScore because it needs an event that passes an int, to clash with a
    /// method that takes a string.
    /// </summary>
    private static string L(string listeners, string field = "onFire") => G($"\"{field}\": [ {listeners} ]");

    /// <summary>
    /// Packs the values in the order of the theory's parameters, because xUnit matches them by
    /// position. A null for objectPath, component or field is an expectation too: the exception
    /// must leave that part null.
    /// </summary>
    private static object?[] Row(string label, string bad, string? objectPath, string? component, string? field, string detail) =>
        new object?[] { label, bad, objectPath, component, field, detail };

    /// <summary>
    /// Several rows hold numbers that pass alone and fail multiplied: scales 1000 and 100 give
    /// 1E+05 against a limit of 1E+04, an offset of 5000 under a scale of 100 lies 5E+05 m out, and
    /// a size of 500 at scale 5000 spans 2.5E+06 m. A fault in a record, list or vector is named by
    /// the path to the innermost value, such as tuning.stages[1].height. Faults that stop the JSON
    /// from being read expect no object, component or field, since no object is known yet.
    /// </summary>
    public static IEnumerable<object?[]> BadScenes() => new[]
    {
        Row("bad JSON", """{ "name": "Broken", "components": [ }""", null, null, null, "invalid JSON at line 6"),
        Row("duplicate key", G(""" "speed": 1, "speed": 2 """), "Probe", "Gauge", "speed", "the key 'speed' is given twice"),
        Row("duplicate object key", """{ "name": "Probe", "tag": "A", "tag": "B" }""", "Probe", null, "tag", "the key 'tag' is given twice"),

        Row("unknown component", """{ "name": "Panel", "children": [ { "name": "Next", "components": [ { "type": "Nope" } ] } ] }""", "Panel/Next", "Nope", "type", "no component type 'Nope'"),
        Row("ambiguous component", """{ "name": "Probe", "components": [ { "type": "Twin" } ] }""", "Probe", "Twin", "type",
            "Skyhook.Engine.Tests.Content.Left.Twin and Skyhook.Engine.Tests.Content.Right.Twin"),
        Row("a .NET type is no component", """{ "name": "Probe", "components": [ { "type": "System.Object" } ] }""", "Probe", "System.Object", "type", "no component type 'System.Object'"),
        Row("nor is a process", """{ "name": "Probe", "components": [ { "type": "System.Diagnostics.Process" } ] }""", "Probe", "System.Diagnostics.Process", "type", "no component type"),

        Row("unknown field", G(""" "speeed": 2 """), "Probe", "Gauge", "speeed", "Gauge has no field 'speeed' (did you mean 'speed'?)"),
        Row("non-serialized field", G(""" "notInContent": 2 """), "Probe", "Gauge", "notInContent", "Gauge has no field 'notInContent'"),
        Row("run-time-only field", G(""" "runtimeOnly": 2 """), "Probe", "Gauge", "runtimeOnly", "Gauge has no field 'runtimeOnly'"),
        Row("text for an int", G(""" "count": "three" """), "Probe", "Gauge", "count", "expected a whole number (int), found \"three\""),
        Row("fraction for an int", G(""" "count": 1.5 """), "Probe", "Gauge", "count", "expected a whole number (int), found 1.5"),
        Row("null for a float", G(""" "speed": null """), "Probe", "Gauge", "speed", "expected a number (float), found null"),
        Row("wrong type deep in a record", G(""" "tuning": { "stages": [ { "title": "a" }, { "height": "high" } ] } """), "Probe", "Gauge", "tuning.stages[1].height",
            "expected a number (float), found \"high\""),
        Row("unknown record field", G(""" "tuning": { "gian": 1 } """), "Probe", "Gauge", "tuning.gian", "Tuning has no field 'gian'"),
        Row("short vector", """{ "name": "Probe", "position": [1, 2] }""", "Probe", null, "position", "expected [x, y, z] (Vector3), found an array of 2 items"),
        Row("text in a vector", """{ "name": "Probe", "position": [1, "2", 3] }""", "Probe", null, "position[1]", "expected a number (float), found \"2\""),
        Row("rotation as text", """{ "name": "Probe", "rotation": "up" }""", "Probe", null, "rotation", "found \"up\""),
        Row("scale as text", """{ "name": "Probe", "scale": "big" }""", "Probe", null, "scale", "expected a number or [x, y, z]"),
        Row("bad hex colour", G(""" "tint": "#GG0000" """), "Probe", "Gauge", "tint", "expected a colour"),
        Row("two-number colour", G(""" "tint": [1, 0] """), "Probe", "Gauge", "tint", "expected a colour"),
        Row("unknown enum name", G(""" "phase": "Flyng" """), "Probe", "Gauge", "phase", "unknown Phase 'Flyng' (allowed: Idle, Flying, Landed)"),
        Row("enum by number", G(""" "phase": 1 """), "Probe", "Gauge", "phase", "expected a Phase name (Idle, Flying, Landed), found 1"),
        Row("unsupported field type", G(""" "lookup": {} """), "Probe", "Gauge", "lookup", "a Dictionary<string, int> cannot be written in content"),

        Row("dangling @id", G(""" "target": "@nxt" """), "Probe", "Gauge", "target", "no object has id 'nxt'"),
        Row("dangling @id in a list", G(""" "group": [ "@root", "@nope" ] """), "Probe", "Gauge", "group[1]", "no object has id 'nope'"),
        Row("reference without @", G(""" "target": "root" """), "Probe", "Gauge", "target", "expected \"@id\", \"template:PATH\" or null (SceneObject)"),
        Row("referenced object lacks the component", G(""" "prefabGauge": "@kid" """), "Probe", "Gauge", "prefabGauge", "object 'Root/Kid' (id 'kid') has no Gauge component"),
        Row("duplicate id", """{ "id": "kid", "name": "Again" }""", "Again", null, "id", "id 'kid' is already used by object 'Root/Kid'"),
        Row("template missing", G(""" "prefab": "template:templates/none" """), "Probe", "Gauge", "prefab",
            "template 'templates/none' not found (no file content/templates/none.template.json)"),
        Row("template with two roots", G(""" "prefab": "template:templates/two" """), "Probe", "Gauge", "prefab",
            "content/templates/two.template.json: field 'objects': a template file holds exactly one root object; this one has 2"),
        Row("template lacks the component", G(""" "sw": "template:templates/coin" """), "Probe", "Gauge", "sw", "template 'templates/coin' has no Switch component"),
        Row("asset missing", G(""" "material": "materials/none" """), "Probe", "Gauge", "material", "no asset 'materials/none' (no file content/materials/none.asset.json)"),
        Row("asset file broken", G(""" "material": "materials/bad" """), "Probe", "Gauge", "material",
            "asset 'materials/bad' cannot be loaded: content/materials/bad.asset.json: field 'Colour': Material has no settable member 'Colour'"),
        Row("asset of another type", G(""" "material": "meshes/box" """), "Probe", "Gauge", "material", "asset 'meshes/box' is a Mesh, not a Material"),

        Row("asset id escaping the root", G(""" "material": "../x" """), "Probe", "Gauge", "material", "'../x' is not a valid asset id: it contains a '..' segment"),
        Row("escape in the middle", G(""" "material": "materials/../../x" """), "Probe", "Gauge", "material", "not a valid asset id"),
        Row("rooted asset id", G(""" "material": "/etc/x" """), "Probe", "Gauge", "material", "it is a rooted path"),
        Row("backslash asset id", G(""" "material": "..\\x" """), "Probe", "Gauge", "material", "it contains a backslash"),
        Row("template path escaping the root", G(""" "prefab": "template:../x" """), "Probe", "Gauge", "prefab", "'../x' is not a valid template path"),

        Row("listener with unknown method", L("""{ "target": "@root", "component": "Switch", "method": "Flop" }"""), "Probe", "Gauge", "onFire[0].method", "Switch has no public method 'Flop'"),
        Row("listener method taking two arguments", L("""{ "target": "@root", "component": "Switch", "method": "Pair" }"""), "Probe", "Gauge", "onFire[0].method", "Switch.Pair cannot be a listener"),
        Row("listener with dangling target", L("""{ "target": "@nxt", "component": "Switch", "method": "Flip" }"""), "Probe", "Gauge", "onFire[0].target", "no object has id 'nxt'"),
        Row("listener without target", L("""{ "component": "Switch", "method": "Flip" }"""), "Probe", "Gauge", "onFire[0].target", "a listener needs a target"),
        Row("listener component not on target", L("""{ "target": "@root", "component": "Gauge", "method": "Flip" }"""), "Probe", "Gauge", "onFire[0].component", "object 'Root' has no Gauge component"),
        Row("listener component unknown", L("""{ "target": "@root", "component": "Swtich", "method": "Flip" }"""), "Probe", "Gauge", "onFire[0].component", "no component type 'Swtich'"),
        Row("listener method needs an argument", L("""{ "target": "@root", "component": "Switch", "method": "Take" }"""), "Probe", "Gauge", "onFire[0].method",
            "Switch.Take takes int, but this event passes nothing"),
        Row("listener argument of the wrong type", L("""{ "target": "@root", "component": "Switch", "method": "Say" }""", "onScore"), "Probe", "Gauge", "onScore[0].method",
            "Switch.Say takes string, but this event passes int"),
        Row("constant of the wrong kind", L("""{ "target": "@root", "component": "Switch", "method": "Flip" }, { "target": "@kid", "component": "Switch", "method": "Take", "constant": "x" }"""),
            "Probe", "Gauge", "onFire[1].constant", "Switch.Take takes a whole number (int), found \"x\""),
        Row("constant with unknown enum name", L("""{ "target": "@root", "component": "Switch", "method": "Show", "constant": "Lost" }"""), "Probe", "Gauge", "onFire[0].constant",
            "Switch.Show takes a Phase name (Idle, Flying, Landed), found \"Lost\""),
        Row("constant for a method without argument", L("""{ "target": "@root", "component": "Switch", "method": "Flip", "constant": 1 }"""), "Probe", "Gauge", "onFire[0].method",
            "Switch.Flip takes no argument"),
        Row("constant of a type constants cannot be", L("""{ "target": "@root", "component": "Switch", "method": "Scale", "constant": 2 }"""), "Probe", "Gauge", "onFire[0].constant",
            "Switch.Scale takes double, which a constant cannot be"),
        Row("listener with unknown key", L("""{ "target": "@root", "component": "Switch", "methd": "Flip" }"""), "Probe", "Gauge", "onFire[0].methd", "unknown key 'methd'"),
        Row("listeners not in an array", G(""" "onFire": { "target": "@root" } """), "Probe", "Gauge", "onFire", "expected an array of listeners (SceneEvent), found an object"),

        Row("object without name", """{ "id": "nameless" }""", "objects[1]", null, "name", "an object needs a name"),
        Row("unknown object key", """{ "name": "Probe", "compnents": [] }""", "Probe", null, "compnents", "unknown key 'compnents'"),
        Row("component field on the object", """{ "name": "Probe", "speed": 2 }""", "Probe", null, "speed", "component fields go inside \"components\""),
        Row("enabled that is not a flag", """{ "name": "Probe", "components": [ { "type": "Gauge", "enabled": "yes" } ] }""", "Probe", "Gauge", "enabled", "expected true or false, found \"yes\""),
        Row("active that is not a flag", """{ "name": "Probe", "active": 0 }""", "Probe", null, "active", "expected true or false, found 0"),
        Row("id written with @", """{ "id": "@probe", "name": "Probe" }""", "Probe", null, "id", "write the id without '@'"),
        Row("children not an array", """{ "name": "Probe", "children": {} }""", "Probe", null, "children", "expected an array of objects, found an object"),
        Row("transform as a component", """{ "name": "Probe", "components": [ { "type": "Transform" } ] }""", "Probe", "Transform", "type", "the transform comes with its object"),
        Row("component without type", """{ "name": "Probe", "components": [ { "speed": 1 } ] }""", "Probe", null, "components[0].type", "a component needs a \"type\""),
        Row("type that is not a name", """{ "name": "Probe", "components": [ { "type": 3 } ] }""", "Probe", null, "components[0].type", "expected a component type name, found 3"),

        // Values that parse but make no sense, or that the physics world cannot take.
        Row("negative box size", Box(""" "size": [1, -2, 1] """), "Probe", "BoxCollider", "size[1]", "-2 is outside what it may be (0 to 1000000)"),
        Row("huge box size", Box(""" "size": [1e20, 1, 1] """), "Probe", "BoxCollider", "size[0]", "is outside what it may be (0 to 1000000)"),
        Row("negative sphere radius", """{ "name": "Probe", "components": [ { "type": "SphereCollider", "radius": -0.5 } ] }""", "Probe", "SphereCollider", "radius", "-0.5 is outside"),
        Row("capsule along no axis", """{ "name": "Probe", "components": [ { "type": "CapsuleCollider", "direction": 3 } ] }""", "Probe", "CapsuleCollider", "direction", "3 is outside what it may be (0 to 2)"),
        Row("huge uniform scale", """{ "name": "Probe", "scale": 1e20, "components": [ { "type": "BoxCollider", "isTrigger": true } ] }""", "Probe", null, "scale", "a scale of 1E+20 is larger than content may give (1E+04)"),
        Row("huge scale on one axis", """{ "name": "Probe", "scale": [1, -1e5, 1] }""", "Probe", null, "scale[1]", "a scale of -1E+05 is larger"),
        Row("far position", """{ "name": "Probe", "position": [0, 0, 2e5] }""", "Probe", null, "position[2]", "2E+05 m is farther than content may place anything"),
        Row("scales that multiply past the limit", """{ "name": "Probe", "scale": 1000, "children": [ { "name": "Big", "scale": [1, 100, 1] } ] }""", "Probe/Big", null, "scale",
            "its scale times its parents' is 1E+05"),
        Row("child placed far by its parent's scale", """{ "name": "Probe", "scale": 100, "children": [ { "name": "Far", "position": [0, 5000, 0] } ] }""", "Probe/Far", null, "position",
            "it lies 5E+05 m from the origin in the world"),
        Row("collider too large at its object's scale", """{ "name": "Probe", "scale": 5000, "components": [ { "type": "BoxCollider", "size": [500, 1, 1] } ] }""", "Probe", "BoxCollider", "size",
            "the collider spans 2.5E+06 m at its object's scale of 5E+03"),
        // Found by editing the passenger's values one at a time: each threw out of the physics step
        // (an axis it cannot normalise, a cone of no width, a capsule body whose inertia it cannot invert).
        Row("joint axis too long to normalise", Joint(""" "axis": [0, 1e20, 0] """), "Probe", "CharacterJoint", "axis", "a direction's components may be at most 1E+06 in size"),
        Row("joint axis too short to normalise", Joint(""" "axis": [1e-30, 0, 0] """), "Probe", "CharacterJoint", "axis", "a direction must be zero or at least 1E-06 long"),
        Row("joint that cannot swing", Joint(""" "swingLimit": 0 """), "Probe", "CharacterJoint", "swingLimit", "0 is outside what it may be (0.1 to 180)"),
        Row("joint swing below zero", Joint(""" "swingLimit": -1 """), "Probe", "CharacterJoint", "swingLimit", "-1 is outside"),
        Row("capsule without thickness", """{ "name": "Probe", "components": [ { "type": "CapsuleCollider", "radius": 0, "height": 1.8 } ] }""", "Probe", "CapsuleCollider", "radius",
            "0 is outside what it may be (0.001 to 1000000)"),
        Row("camera that sees nothing", """{ "name": "Probe", "components": [ { "type": "Camera", "nearClip": -1 } ] }""", "Probe", "Camera", "nearClip", "-1 is outside what it may be (0.001 to 1000000)"),
        Row("label of a size no font takes", """{ "name": "Probe", "components": [ { "type": "TextLabel", "fontSize": 1e20 } ] }""", "Probe", "TextLabel", "fontSize", "is outside what it may be (0 to 10000)"),
        Row("joint anchor far away", Joint(""" "anchor": [0, -1e20, 0] """), "Probe", "CharacterJoint", "anchor[1]", "is outside what it may be"),
        Row("number past a float", G(""" "speed": 1e39 """), "Probe", "Gauge", "speed", "1e39 is too large for a float"),
        Row("number past a double", G(""" "precise": 1e400 """), "Probe", "Gauge", "precise", "1e400 is too large for a double"),
        Row("overflow in a vector", """{ "name": "Probe", "rotation": [0, 1e39, 0] }""", "Probe", null, "rotation[1]", "too large for a float"),
        Row("required reference null", """{ "name": "Probe", "components": [ { "type": "Tether", "end": null } ] }""", "Probe", "Tether", "end", "Tether needs a value for 'end'"),
        Row("required reference left out", """{ "name": "Probe", "components": [ { "type": "Tether", "links": [2] } ] }""", "Probe", "Tether", "end", "Tether needs a value for 'end'"),
        Row("required list empty", """{ "name": "Probe", "components": [ { "type": "Tether", "end": "@root", "links": [] } ] }""", "Probe", "Tether", "links", "Tether needs at least one item in 'links'"),
        Row("too many components", $$"""{ "name": "Probe", "components": [ {{string.Join(", ", Enumerable.Repeat("""{ "type": "Switch" }""", 1500))}} ] }""", "Probe", null, "components",
            "1500 components are more than one object may have (64"),
        Row("objects nested too deep", Nested(40), "Probe/" + string.Join("/", Enumerable.Repeat("Deeper", 32)) + "/children[0]", null, null, "objects nest more than 32 deep"),
        Row("JSON nested too deep", G($"\"steps\": {new string('[', 130)}{new string(']', 130)}"), null, null, null, "depth"),
        Row("array past the item limit", G($"\"steps\": [{string.Join(",", Enumerable.Repeat("0", 100_001))}]"), "Probe", "Gauge", "steps", "an array of 100,001 items is more than content may hold"),
    };

    /// <summary>
    /// Puts the joint and a Rigidbody on one object and connects it to nothing, so that what is
    /// left to refuse is the field passed in. The axis rows go both ways: 1e20 is above the 1E+06 a
    /// component may have, and 1e-30 is neither zero nor at least 1E-06 long.
    /// </summary>
    private static string Joint(string fields) =>
        $$"""{ "name": "Probe", "components": [ { "type": "Rigidbody" }, { "type": "CharacterJoint", "connectedBody": null, {{fields}} } ] }""";

    /// <summary>
    /// Vector entries are checked one by one and counted from 0, so a size of [1, -2, 1] is
    /// reported as size[1].
    /// </summary>
    private static string Box(string fields) => $$"""{ "name": "Probe", "components": [ { "type": "BoxCollider", {{fields}} } ] }""";

    /// <summary>
    /// Makes depth objects named Deeper, one inside the other, under Probe. With 40, the expected
    /// path stops after Probe and 32 Deeper; the next one is past the limit and is named only by
    /// its place, children[0]. Inside SceneWith that text nests 83 levels of JSON, and the row
    /// still expects an object path, so the object limit has to act here and not the limit on JSON
    /// depth.
    /// </summary>
    private static string Nested(int depth)
    {
        var text = """{ "name": "Deeper" }""";
        // Starts at 1 because the innermost object exists already; each turn wraps the text so far
        // as the only child of a new object.
        for (var i = 1; i < depth; i++) text = $$"""{ "name": "Deeper", "children": [ {{text}} ] }""";
        return $$"""{ "name": "Probe", "children": [ {{text}} ] }""";
    }

    /// <summary>
    /// Runs once per row of BadScenes. Path, component and field must be equal to the row's, but
    /// the detail need only contain its text, so the wording around that part may change.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Refused_scene_names_the_spot_and_leaves_the_scene_empty(string label, string bad, string? objectPath, string? component, string? field, string detail)
    {
        folder.Write("scenes/bad.scene.json", SceneWith(bad));
        // Made here and not by host.Load, so the test still holds the scene after the build throws
        // and can look at its roots.
        var scene = new Scene(host.Runtime, "bad", 0) { IsBuilding = true };

        // Record.Exception accepts any outcome, even no exception, so the assertion that follows
        // can name the row that went wrong.
        var error = Record.Exception(() => folder.Library.SceneSource("scenes/bad.scene.json").Build(scene));

        // Has to come first: it shows the label and the whole of a wrong exception, and the cast
        // below relies on it.
        Assert.True(error is ContentException, $"{label}: expected a content error, got {error?.ToString() ?? "none"}");
        var ex = (ContentException)error!;
        Assert.Equal(File, ex.File);
        // A null in the row demands a null here, so an error that blames an object, component or
        // field where none is expected fails as well.
        Assert.Equal(objectPath, ex.ObjectPath);
        Assert.Equal(component, ex.Component);
        Assert.Equal(field, ex.Field);
        Assert.Contains(detail, ex.Detail);
        Assert.StartsWith(File + ": ", ex.Message);
        // The parts must show in the message as well as in the properties. A null part is skipped,
        // as there is nothing to look for.
        if (objectPath is not null) Assert.Contains($"object '{objectPath}'", ex.Message);
        if (component is not null) Assert.Contains($"component {component}", ex.Message);
        if (field is not null) Assert.Contains($"field '{field}'", ex.Message);
        Assert.Empty(scene.Roots);
    }

    /// <summary>
    /// Two limits that need large input. One is on the bytes of the file, the other on the objects
    /// it builds, so a short scene can break the second by placing a large template many times.
    /// </summary>
    [Fact]
    public void Files_past_the_size_and_object_limits_are_refused()
    {
        // The tag alone is as long as the file limit, with one byte per x in UTF-8, so the JSON
        // around it takes the file past. The cast is needed because a string's length is an int.
        folder.Write("scenes/huge.scene.json", SceneWith($$"""{ "name": "Pad", "tag": "{{new string('x', (int)ContentLimits.MaxFileBytes)}}" }"""));
        var big = Assert.Throws<ContentException>(() => folder.Library.SceneSource("scenes/huge").Build(new Scene(host.Runtime, "huge", 0) { IsBuilding = true }));
        // Asked for without its ending, the scene is still reported by its full file name.
        Assert.Equal("content/scenes/huge.scene.json", big.File);
        Assert.Contains("more than a content file may have", big.Detail);

        // Copies of a placed template count: the file lists 23 objects, but its 20th copy of 1,000 takes it past the limit.
        var children = string.Join(", ", Enumerable.Range(0, 999).Select(i => $$"""{ "name": "C{{i}}" }"""));
        // One Crowd and its 999 children make 1,000 objects per copy.
        folder.Write("templates/crowd.template.json", $$"""{ "objects": [ { "name": "Crowd", "children": [ {{children}} ] } ] }""");
        // Root and Kid plus 21 placements are the 23 objects listed. Nineteen copies bring the
        // total to 19,002, still within 20,000; the twentieth would make it 20,002.
        folder.Write("scenes/crowds.scene.json", SceneWith(string.Join(", ", Enumerable.Range(0, 21).Select(i => $$"""{ "template": "templates/crowd", "name": "Crowd {{i}}" }"""))));
        var scene = new Scene(host.Runtime, "crowds", 0) { IsBuilding = true };
        var many = Assert.Throws<ContentException>(() => folder.Library.SceneSource("scenes/crowds").Build(scene));
        // Root is objects[0] and "Crowd 0" is objects[1], so the twentieth copy is objects[20].
        // The blame falls there and not on the last placement, objects[21], so the count has to be
        // checked as copies are added.
        Assert.Equal("objects[20]", many.ObjectPath);
        Assert.Contains("the file builds more than 20,000 objects", many.Detail);
        // Nineteen copies fitted before the limit was hit, and none of them may be left.
        Assert.Empty(scene.Roots);
    }

    /// <summary>
    /// Pins the whole message with its order and punctuation, where the table checks only pieces.
    /// Object names are joined by slashes from the root object down, and the field runs from the
    /// event through the listener's position to its key.
    /// </summary>
    [Fact]
    public void Message_reads_as_one_line_naming_file_object_component_and_field()
    {
        folder.Write("scenes/bad.scene.json", SceneWith("""
            { "name": "Canvas", "children": [ { "name": "Win", "children": [ { "name": "Next", "components": [
              { "type": "Gauge", "onFire": [ { "target": "@nxt", "component": "Switch", "method": "Flip" } ] } ] } ] } ] }
            """));
        var scene = new Scene(host.Runtime, "bad", 0) { IsBuilding = true };
        var ex = Assert.Throws<ContentException>(() => folder.Library.SceneSource("scenes/bad").Build(scene));
        Assert.Equal("content/scenes/bad.scene.json: object 'Canvas/Win/Next', component Gauge, field 'onFire[0].target': no object has id 'nxt'", ex.Message);
    }

    /// <summary>
    /// Takes the path through host.Load, where the host and not the test owns the scene. The
    /// exception must reach the caller, and the host must stay usable: the same one then loads a
    /// good file.
    /// </summary>
    [Fact]
    public void Refused_load_through_the_runtime_leaves_an_empty_scene_and_the_next_load_works()
    {
        folder.Write("scenes/bad.scene.json", SceneWith(G(""" "count": "three" """)));
        folder.Write("scenes/good.scene.json", """{ "name": "good", "objects": [ { "name": "Only" } ] }""");

        Assert.Throws<ContentException>(() => host.Load(folder.Library.SceneSource("scenes/bad.scene.json")));
        Assert.Empty(host.Scene.Roots);

        host.Load(folder.Library.SceneSource("scenes/good.scene.json"));
        Assert.Equal("Only", Assert.Single(host.Scene.Roots).Name);
    }

    [Fact]
    public void Templates_read_by_a_refused_file_are_not_kept()
    {
        // The template loads fine, then the scene fails further on; a later load must read the template afresh.
        folder.Write("scenes/bad.scene.json", SceneWith(G(""" "prefab": "template:templates/coin", "count": "three" """)));
        var scene = new Scene(host.Runtime, "bad", 0) { IsBuilding = true };
        Assert.Throws<ContentException>(() => folder.Library.SceneSource("scenes/bad.scene.json").Build(scene));

        // Replaces the file under the same path, so the name of the loaded object tells which
        // version was read.
        folder.Write("templates/coin.template.json", """{ "objects": [ { "name": "Coin2" } ] }""");
        // The constructor named this object Coin; getting that name here would mean the copy read
        // by the refused build was still held.
        Assert.Equal("Coin2", folder.Library.LoadTemplate("templates/coin").Name);
    }

    /// <summary>
    /// No file is written for this id. The missing file must arrive as a ContentException and not
    /// as one from the file system, and its message has no object or field part, since nothing was
    /// read to point into.
    /// </summary>
    [Fact]
    public void Missing_scene_file_is_a_content_error()
    {
        var scene = new Scene(host.Runtime, "none", 0) { IsBuilding = true };
        var ex = Assert.Throws<ContentException>(() => folder.Library.SceneSource("scenes/none.scene.json").Build(scene));
        Assert.Equal("content/scenes/none.scene.json: file not found", ex.Message);
    }

    /// <summary>
    /// These rows replace the whole file and do not use SceneWith, as the fault is in the outer
    /// shape. A missing "objects" is still named as the field, though the file does not hold it; an
    /// array at the top has no key to name, so null is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [], "lights": 2 }""", "lights", "unknown key 'lights'")]
    [InlineData("""{ "name": "s" }""", "objects", "the file has no \"objects\"")]
    [InlineData("""[ { "name": "A" } ]""", null, "expected an object")]
    [InlineData("""{ "objects": { "name": "A" } }""", "objects", "expected an array of objects")]
    public void Refused_file_shape(string text, string? field, string detail)
    {
        folder.Write("scenes/bad.scene.json", text);
        var scene = new Scene(host.Runtime, "bad", 0) { IsBuilding = true };
        var ex = Assert.Throws<ContentException>(() => folder.Library.SceneSource("scenes/bad.scene.json").Build(scene));
        Assert.Equal(File, ex.File);
        // The fault lies outside any object, so only the file and, where there is one, a top-level
        // key can be given.
        Assert.Null(ex.ObjectPath);
        Assert.Equal(field, ex.Field);
        Assert.Contains(detail, ex.Detail);
    }
}
