/*
 * Turns the JSON object array of one file into detached object trees, in two passes over shared
 * state. BuildStructure recurses through the entries, creates or clones each object, and records
 * the ids it declares and the fields still to be read. PopulateFields then works through those
 * records, when references can point forwards as well as backwards in the file. CheckWorld comes
 * last, since it judges values the second pass sets. An instance gathers ids, pending work and an
 * object count as it goes, so it serves a single file.
 */
using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Cloning;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Content;

/// <summary>
/// Builds the objects of one scene or template file, detached. First the structure (objects,
/// transforms, components, ids), so that every "@id" of the file exists; then the field values,
/// references included. Nothing here touches a scene: the caller adds the roots only once both
/// passes succeeded.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Any other key on an object is refused, so a misspelt key or a component field put at object
    /// level is reported instead of being ignored. The error lists the keys in this order.
    /// </summary>
    private static readonly string[] ObjectKeys = { "id", "name", "template", "tag", "active", "position", "rotation", "scale", "rect", "components", "children" };
    private static readonly string[] ComponentKeys = { "type", "enabled" };
    public const string RectTransformName = "RectTransform";

    private readonly ContentLibrary library;
    private readonly LoadSession session;
    private readonly string file;
    /// <summary>
    /// The reader is handed this dictionary while it is still empty; RegisterId fills it during the
    /// first pass. It must stay the same instance, or references would be looked up in a table
    /// without the file's ids.
    /// </summary>
    private readonly Dictionary<string, IdTarget> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// One record per object entry of the file, parents before their children. Objects that come
    /// along inside a placed template have no record of their own, as their values were copied with
    /// them.
    /// </summary>
    private readonly List<Pending> pending = new();
    private readonly ValueReader reader;
    /// <summary>
    /// Running total for the whole file, with placed templates counted at their full size.
    /// </summary>
    private int objectCount;

    public ObjectTreeBuilder(ContentLibrary library, LoadSession session, string file)
    {
        this.library = library;
        this.session = session;
        this.file = file;
        reader = new ValueReader(library, session, ids);
    }

    /// <summary>
    /// The properties still read from their JsonDocument, so the document must not be disposed
    /// before PopulateFields has run.
    /// </summary>
    private sealed record PendingComponent(Component Component, ContentLocation At, List<JsonProperty> Properties);

    private sealed record Pending(SceneObject Object, ContentLocation At, List<JsonProperty>? Rect, List<PendingComponent> Components);

    // ---- first pass: structure ----------------------------------------------------------------

    public List<SceneObject> BuildStructure(JsonElement objects, ContentLocation at)
    {
        if (objects.ValueKind != JsonValueKind.Array) throw at.Error($"expected an array of objects, found {ContentJson.Describe(objects)}");
        var roots = new List<SceneObject>();
        var i = 0;
        foreach (var item in objects.EnumerateArray()) roots.Add(BuildObject(item, null, $"objects[{i++}]", depth: 0));
        // Detached trees never pass through a scene, so settle their active flags here.
        foreach (var root in roots) root.RecomputeActiveSilently();
        return roots;
    }

    /// <summary>
    /// Builds one entry and, by recursion, its children. The size and depth checks come before
    /// anything is created or cloned, so an oversized file is refused before the work is spent on
    /// it.
    /// </summary>
    private SceneObject BuildObject(JsonElement json, string? parentPath, string position, int depth)
    {
        // Until the name is known, errors point at the entry by index: the third child of "Ship"
        // is "Ship/children[2]". Once its name is read as "Mast", the location becomes
        // "Ship/Mast".
        var provisional = new ContentLocation(file, parentPath is null ? position : $"{parentPath}/{position}");
        if (json.ValueKind != JsonValueKind.Object) throw provisional.Error($"expected an object, found {ContentJson.Describe(json)}");
        if (depth > ContentLimits.MaxObjectDepth)
            throw provisional.Error($"objects nest more than {ContentLimits.MaxObjectDepth} deep");
        var template = PlacedTemplate(json, provisional);
        // A template with a root and three children adds 4 here. Children the entry itself lists
        // are not included; they count themselves when they are built.
        CountObjects(template is null ? 1 : Count(template), provisional);
        // Depth is 0 for a template without children, so an entry at depth 3 whose template
        // reaches two levels down is checked as 5.
        if (template is not null && depth + Depth(template) > ContentLimits.MaxObjectDepth)
            throw provisional.Key("template").Error($"objects nest more than {ContentLimits.MaxObjectDepth} deep with the template's own");
        string name;
        if (json.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String || nameJson.GetString()!.Length == 0)
                throw provisional.Key("name").Error($"expected a non-empty string, found {ContentJson.Describe(nameJson)}");
            name = nameJson.GetString()!;
        }
        else
        {
            name = template?.Name ?? throw provisional.Key("name").Error("an object needs a name");
        }
        var path = parentPath is null ? name : $"{parentPath}/{name}";
        var at = new ContentLocation(file, path);
        var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in ContentJson.Properties(json, at)) keys[p.Name] = p.Value;

        foreach (var key in keys.Keys)
            if (Array.IndexOf(ObjectKeys, key) < 0)
                throw at.Key(key).Error($"unknown key '{key}' (an object takes: {string.Join(", ", ObjectKeys)}; component fields go inside \"components\")");

        List<JsonProperty>? rect = null;
        Transform? transform = null;
        if (template is not null && keys.ContainsKey("rect"))
            throw at.Key("rect").Error("a placed template keeps its own transform; set \"position\", \"rotation\" or \"scale\" instead");
        if (keys.TryGetValue("rect", out var rectJson))
        {
            var rectAt = at.Key("rect");
            if (rectJson.ValueKind != JsonValueKind.Object) throw rectAt.Error($"expected an object of RectTransform fields, found {ContentJson.Describe(rectJson)}");
            var rectType = library.Types.Find(RectTransformName, ContentTypes.Kind.Transform)
                ?? throw rectAt.Error($"{RectTransformName} is not available (no registered assembly defines it)");
            rect = ContentJson.Properties(rectJson, rectAt);
            // The transform has to exist now because the SceneObject constructor takes it. Its
            // field values wait in the pending record for the second pass.
            ValueReader.Guard(rectAt, () => transform = (Transform)Activator.CreateInstance(rectType)!);
        }

        // The finished template is cloned, never changed: everything the entry sets below goes
        // onto the copy, so other placements are not affected. Without a "rect" the constructor
        // gets a null transform.
        var obj = template is null ? new SceneObject(name, transform) : ObjectCloner.Clone(template);
        obj.Name = name;
        if (keys.TryGetValue("id", out var idJson)) RegisterId(obj, idJson, path, at.Key("id"));
        if (keys.TryGetValue("tag", out var tag)) obj.Tag = (string?)reader.Read(tag, typeof(string), at.Key("tag")) ?? SceneObject.Untagged;
        // Sets only this object's own flag. What it means for the tree below is settled by
        // BuildStructure once the roots are complete.
        if (keys.TryGetValue("active", out var active)) obj.SetActiveSilently((bool)reader.Read(active, typeof(bool), at.Key("active"))!);
        ReadPose(obj.Transform, keys, at);

        var components = new List<PendingComponent>();
        if (keys.TryGetValue("components", out var componentsJson)) AddComponents(obj, componentsJson, at, components, template is not null);
        // AddComponents limits only the number of entries. Components brought by a template or
        // attached as requirements add to that, so the real total, transform included, is checked
        // again here.
        if (obj.Components.Count > ContentLimits.MaxComponentsPerObject)
            throw at.Key("components").Error($"the object has {obj.Components.Count} components, more than one may have ({ContentLimits.MaxComponentsPerObject})");
        pending.Add(new Pending(obj, at, rect, components));

        if (keys.TryGetValue("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw at.Key("children").Error($"expected an array of objects, found {ContentJson.Describe(children)}");
            var i = 0;
            // The new child is appended after any children the template copy already has, and its
            // path extends this object's path.
            foreach (var child in children.EnumerateArray())
                obj.Transform.AddChildSilently(BuildObject(child, path, $"children[{i++}]", depth + 1).Transform);
        }
        return obj;
    }

    /// <summary>
    /// The finished template an entry places a copy of ("template": "PATH"), or null. The copy takes
    /// the entry's name, pose and flags; its component entries set fields of the copy's components
    /// of that type (adding the type if the copy lacks it); its children join the copy's own.
    /// </summary>
    private SceneObject? PlacedTemplate(JsonElement json, ContentLocation at)
    {
        // Leaving the key out means no template; an explicit null is not a string and is refused
        // below.
        if (!json.TryGetProperty("template", out var templateJson)) return null;
        if (templateJson.ValueKind != JsonValueKind.String || templateJson.GetString()!.Length == 0)
            throw at.Key("template").Error($"expected a template path, found {ContentJson.Describe(templateJson)}");
        return library.CompleteTemplate(templateJson.GetString()!, session, at.Key("template"));
    }

    /// <summary>
    /// Makes an object reachable by references in this file. Ids are case-sensitive and may be used
    /// once per file; a duplicate is refused with the path of the object that holds it.
    /// </summary>
    private void RegisterId(SceneObject obj, JsonElement idJson, string path, ContentLocation at)
    {
        if (idJson.ValueKind != JsonValueKind.String || idJson.GetString()!.Length == 0)
            throw at.Error($"expected a non-empty string, found {ContentJson.Describe(idJson)}");
        var id = idJson.GetString()!;
        if (id.StartsWith('@')) throw at.Error($"write the id without '@' (\"{id[1..]}\"); the '@' belongs to references");
        if (ids.TryGetValue(id, out var taken)) throw at.Error($"id '{id}' is already used by object '{taken.Path}'");
        ids[id] = new IdTarget(obj, path);
    }

    /// <summary>
    /// A key that is left out leaves that part of the pose alone, so a placed template keeps its
    /// own position, rotation or scale unless the entry overrides it.
    /// </summary>
    private void ReadPose(Transform transform, Dictionary<string, JsonElement> keys, ContentLocation at)
    {
        if (keys.TryGetValue("position", out var position))
            ValueReader.Guard(at.Key("position"), () => transform.LocalPosition = WorldLimits.Coordinates(reader.ReadVector3(position, at.Key("position")), at.Key("position")));
        if (keys.TryGetValue("rotation", out var rotation))
            ValueReader.Guard(at.Key("rotation"), () => transform.LocalRotation = Rotation.Euler(reader.ReadVector3(rotation, at.Key("rotation"))));
        if (keys.TryGetValue("scale", out var scale))
        {
            var scaleAt = at.Key("scale");
            // A single number scales all axes alike: 2 becomes (2, 2, 2). The flag tells the limit
            // check which of the two forms was written.
            if (scale.ValueKind == JsonValueKind.Number)
            {
                var uniform = (float)reader.Read(scale, typeof(float), scaleAt)!;
                transform.LocalScale = WorldLimits.Scale(new System.Numerics.Vector3(uniform), scaleAt, uniform: true);
            }
            else if (scale.ValueKind == JsonValueKind.Array)
            {
                transform.LocalScale = WorldLimits.Scale(reader.ReadVector3(scale, scaleAt), scaleAt, uniform: false);
            }
            else
            {
                throw scaleAt.Error($"expected a number or [x, y, z], found {ContentJson.Describe(scale)}");
            }
        }
    }

    /// <summary>
    /// Gives the object one component per entry, in file order. If A requires B, an entry for A
    /// attaches both; a following B entry then configures that B, and a second B entry adds
    /// another. With B listed first, it is created by its own entry.
    /// </summary>
    private void AddComponents(SceneObject obj, JsonElement json, ContentLocation at, List<PendingComponent> into, bool placedTemplate)
    {
        if (json.ValueKind != JsonValueKind.Array) throw at.Key("components").Error($"expected an array of components, found {ContentJson.Describe(json)}");
        // Refused before any is made: thousands of entries would otherwise be built first.
        if (json.GetArrayLength() >= ContentLimits.MaxComponentsPerObject)
            throw at.Key("components").Error($"{json.GetArrayLength()} components are more than one object may have ({ContentLimits.MaxComponentsPerObject}, the transform included)");
        // Components added for a [Requires] (or brought by a placed template) and not yet matched by
        // an entry of their own: an entry of that type configures the one already there instead of adding a second.
        var required = new List<Component>();
        if (placedTemplate)
            foreach (var c in obj.Components)
                if (c is not Transform) required.Add(c);
        var i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var entryAt = at.Key($"components[{i++}]");
            if (entry.ValueKind != JsonValueKind.Object) throw entryAt.Error($"expected a component {{ \"type\": ... }}, found {ContentJson.Describe(entry)}");
            if (!entry.TryGetProperty("type", out var typeJson)) throw entryAt.Key("type").Error("a component needs a \"type\"");
            if (typeJson.ValueKind != JsonValueKind.String || typeJson.GetString()!.Length == 0)
                throw entryAt.Key("type").Error($"expected a component type name, found {ContentJson.Describe(typeJson)}");
            var typeName = typeJson.GetString()!;
            // From here on errors name the component type instead of its index in the array.
            var componentAt = new ContentLocation(file, at.ObjectPath, typeName);
            var properties = ContentJson.Properties(entry, componentAt);
            var type = library.Types.Resolve(typeName, ContentTypes.Kind.Component, componentAt.Key("type"));
            if (typeof(Transform).IsAssignableFrom(type))
                throw componentAt.Key("type").Error("the transform comes with its object: set \"position\", \"rotation\", \"scale\" or \"rect\" on the object instead");

            // Only the exact type matches, not a derived one. The match is removed from the list
            // so that it can be claimed by one entry only.
            var component = required.FirstOrDefault(c => c.GetType() == type);
            if (component is not null)
            {
                required.Remove(component);
            }
            else
            {
                // Attaching may add more than the component asked for. Everything past the old
                // count, apart from that component itself, was brought in as a requirement and
                // becomes available to later entries.
                var before = obj.Components.Count;
                ValueReader.Guard(componentAt.Key("type"), () => component = obj.AttachWithoutLifecycle(type));
                for (var k = before; k < obj.Components.Count; k++)
                    if (!ReferenceEquals(obj.Components[k], component)) required.Add(obj.Components[k]);
            }

            // This is a plain flag that cannot refer to another object, so it is set at once; the
            // component's own fields wait for the second pass.
            if (TryGet(properties, "enabled", out var enabled))
                component!.Enabled = (bool)reader.Read(enabled, typeof(bool), componentAt.Key("enabled"))!;
            into.Add(new PendingComponent(component!, componentAt, properties));
        }
    }

    /// <summary>
    /// Reaching the limit exactly is allowed; the first object beyond it is refused.
    /// </summary>
    private void CountObjects(int added, ContentLocation at)
    {
        objectCount += added;
        if (objectCount > ContentLimits.MaxObjectsPerFile)
            throw at.Error($"the file builds more than {ContentLimits.MaxObjectsPerFile:N0} objects");
    }

    private static int Count(SceneObject root)
    {
        var n = 1;
        foreach (var child in root.Transform.Children) n += Count(child.SceneObject);
        return n;
    }

    /// <summary>
    /// Levels below the root: 0 for a lone object, 1 when it has children but no grandchildren.
    /// </summary>
    private static int Depth(SceneObject root)
    {
        var deepest = 0;
        foreach (var child in root.Transform.Children) deepest = Math.Max(deepest, 1 + Depth(child.SceneObject));
        return deepest;
    }

    private static bool TryGet(List<JsonProperty> properties, string key, out JsonElement value)
    {
        foreach (var p in properties)
            if (p.Name == key) { value = p.Value; return true; }
        value = default;
        return false;
    }

    // ---- second pass: values ------------------------------------------------------------------

    /// <summary>Checks what only the finished tree shows: world scales, positions and collider sizes (see <see cref="WorldLimits"/>).</summary>
    public void CheckWorld(IEnumerable<SceneObject> roots)
    {
        // Needs PopulateFields to have run, because collider sizes are component fields and are
        // not set before that.
        foreach (var root in roots) WorldLimits.Check(root, file, root.Name);
    }

    /// <summary>
    /// Call once, after BuildStructure has returned for the whole file; earlier, an id declared
    /// further down would still be missing. Work goes in file order, the rect fields of an object
    /// before its components.
    /// </summary>
    public void PopulateFields()
    {
        foreach (var p in pending)
        {
            if (p.Rect is not null)
                reader.Populate(p.Object.Transform, p.Rect, ValueReader.MembersOf(p.Object.Transform.GetType(), p.At.Key("rect")), p.At.Key("rect"), "field");
            // The property list still holds "type" and "enabled", which the first pass has dealt
            // with, so they are passed along as keys that are not fields.
            foreach (var c in p.Components)
                reader.Populate(c.Component, c.Properties, ValueReader.MembersOf(c.Component.GetType(), c.At.Key("type")), c.At, "field", ComponentKeys);
        }
    }
}
