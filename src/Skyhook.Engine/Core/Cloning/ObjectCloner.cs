/*
 * Copies a scene object with its components and children in two passes. CloneStructure builds the
 * new tree and records each original with its copy in a map. CopyFields then fills the components
 * through CopyValue, which uses the map to redirect references. The passes must stay in this
 * order: a field may point to an object later in the tree, whose copy has to exist before the
 * field is set.
 */
using System.Collections;
using System.Reflection;

namespace Skyhook.Engine.Core.Cloning;

/// <summary>
/// Deep copy of an object tree for instantiation. Serialized fields are copied; references into
/// the copied tree are redirected to the copies, references outside it (scene objects, assets)
/// are kept, plain serializable records and lists are copied by value.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject template)
    {
        // Keys are compared by identity, so an Equals override on an engine object cannot merge
        // two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneStructure(template, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return copy;
    }

    private static SceneObject CloneStructure(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = new SceneObject(source.Name, transform) { Tag = source.Tag };
        copy.SetActiveSilently(source.ActiveSelf);
        transform.CopyPoseFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = transform;
        // The transform's pose is already copied, but it is paired as well so that its serialized
        // members go through the second pass.
        pairs.Add((source.Transform, transform));
        foreach (var c in source.Components)
        {
            // The copy received its transform through the constructor; attaching another here
            // would give it two.
            if (c is Transform) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            copy.AttachExisting(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        // Children are cloned depth first in their existing order, and all calls share one map, so
        // references between siblings and up to parents resolve too.
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneStructure(child.SceneObject, map, pairs);
            transform.AddChildSilently(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SerializedFields.Of(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from), field.FieldType, map));
        // Properties come after fields, so a setter runs when the serialized fields of its object
        // are already in place.
        foreach (var property in SerializedFields.PropertiesOf(from.GetType()))
            property.SetValue(to, CopyValue(property.GetValue(from), property.PropertyType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject engineObject:
                // A component field pointing at a child of the template gets the child's copy; one
                // pointing outside the tree is not in the map and keeps its target.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                // The array's runtime element type is used, so an array held in a field of a base
                // type keeps its real type. Elements are copied one by one, which redirects
                // references inside it.
                var result = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                return result;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elementType = value.GetType().GetGenericArguments()[0];
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) result.Add(CopyValue(item, elementType, map));
                return result;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Records are not entered in the map, so a record held by two fields becomes two separate
        // copies.
        if (IsPlainRecord(type))
        {
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, record, map);
            return record;
        }
        return value; // assets and other shared objects
    }

    /// <summary>Records that belong to the component that holds them (copied by value, as content stores them).</summary>
    /// <remarks>Framework types (dictionaries and the like) are shared, not copied: content never stores them.</remarks>
    internal static bool IsPlainRecord(Type type) =>
        type.IsClass && !typeof(Asset).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), inherit: false)
        && !IsFrameworkType(type)
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>
    /// The namespace test catches framework types that live outside the core library's assembly; a
    /// type in the global namespace has a null namespace, treated here as empty.
    /// </summary>
    private static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);
}
