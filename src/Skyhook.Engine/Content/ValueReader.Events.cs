/*
 * Builds a scene event from a JSON array of listeners and checks each listener while it is read.
 * ReadEvent creates the event, finds the argument type it passes, and hands each array item to
 * ReadListener. That method settles the target, then the component on it, then the method, because
 * each step looks inside the result of the one before. Last it decides what feeds the call: a
 * constant, nothing, or the event's own argument. A failed check throws, so an event is returned
 * only when its whole array was accepted.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Events;

namespace Skyhook.Engine.Content;

// Listeners are checked against the same rules the binder applies when the event is raised, so a
// listener that loads is one that can be called: a wrong name is found when the file is read,
// not when a player presses the button.
internal sealed partial class ValueReader
{
    private static readonly string[] ListenerKeys = { "target", "component", "method", "constant" };
    /// <summary>
    /// Static, so the reflection lookup is shared by all readers and runs again only for a new pair
    /// of type and name. An empty result is stored too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> ListenerMethodCache = new();

    private SceneEvent ReadEvent(JsonElement json, Type type, ContentLocation at)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw at.Error($"{TypeNames.Of(type)} cannot be created from content (it needs a public parameterless constructor)");
        var sceneEvent = (SceneEvent)Activator.CreateInstance(type)!;
        // A JSON null still gives the field an event object, just with no listeners added from
        // content.
        if (json.ValueKind == JsonValueKind.Null) return sceneEvent;
        if (json.ValueKind != JsonValueKind.Array) throw Mismatch(json, type, at);
        ContentJson.ArrayLength(json, at);
        var argument = EventArgument(type);
        var i = 0;
        foreach (var item in json.EnumerateArray()) sceneEvent.listeners.Add(ReadListener(item, argument, at.Index(i++)));
        return sceneEvent;
    }

    private static Type? EventArgument(Type type)
    {
        // The declared type may be a subclass of a closed SceneEvent<T>, so the base chain is
        // walked: a class deriving from SceneEvent<float> yields float. Null means the event
        // passes nothing.
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private EventListener ReadListener(JsonElement json, Type? argument, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw at.Error($"expected a listener {{ \"target\", \"component\", \"method\" }}, found {ContentJson.Describe(json)}");
        var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in ContentJson.Properties(json, at))
        {
            if (Array.IndexOf(ListenerKeys, p.Name) < 0)
                throw at.Key(p.Name).Error($"unknown key '{p.Name}' (a listener takes: {string.Join(", ", ListenerKeys)})");
            keys[p.Name] = p.Value;
        }

        var targetAt = at.Key("target");
        // ReadReference returns null for a JSON null, so a null target fails here exactly like a
        // missing one; an unknown id has already thrown inside it.
        if (!keys.TryGetValue("target", out var targetJson) || ReadReference(targetJson, typeof(SceneObject), targetAt) is not SceneObject target)
            throw targetAt.Error("a listener needs a target (\"@id\")");

        var componentAt = at.Key("component");
        var componentType = library.Types.Resolve(RequiredString(keys, "component", componentAt), ContentTypes.Kind.Component, componentAt);
        // The binder finds the component by its simple name, so that name must pick out this type on the target.
        var byName = target.Components.FirstOrDefault(c => c.GetType().Name == componentType.Name);
        if (byName is null) throw componentAt.Error($"object '{target.Name}' has no {componentType.Name} component");
        // Classes in different namespaces can share a simple name. The lookup by name stops at the
        // first, so the resolved type must be exactly that one, even if it also sits later on the
        // object.
        if (byName.GetType() != componentType)
            throw componentAt.Error($"object '{target.Name}' has a {byName.GetType().FullName} before the {componentType.FullName}; a listener cannot tell them apart");

        var methodAt = at.Key("method");
        var methodName = RequiredString(keys, "method", methodAt);
        var candidates = ListenerMethods(componentType, methodName);
        if (candidates.Length == 0)
        {
            // Only the wording depends on this: a public method that exists but was filtered out
            // gets a different message from a misspelt name.
            var exists = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name == methodName);
            throw methodAt.Error(exists
                ? $"{componentType.Name}.{methodName} cannot be a listener (listeners call public, non-generic methods that take at most one argument; a result is dropped)"
                : $"{componentType.Name} has no public method '{methodName}'");
        }

        var listener = new EventListener { target = target, component = componentType.Name, method = methodName };
        if (keys.TryGetValue("constant", out var constant) && constant.ValueKind != JsonValueKind.Null)
        {
            // A constant goes to the first one-parameter overload and is checked against that one
            // alone. If the overloads take int and then string, a string constant is refused.
            var withOne = candidates.FirstOrDefault(m => m.GetParameters().Length == 1)
                ?? throw methodAt.Error($"{componentType.Name}.{methodName} takes no argument, so it cannot receive a constant");
            var parameter = withOne.GetParameters()[0].ParameterType;
            CheckConstant(constant, parameter, $"{componentType.Name}.{methodName}", at.Key("constant"));
            // Clone detaches the element from its JsonDocument, so the listener can still read the
            // constant after that document is disposed.
            listener.constant = constant.Clone();
            return listener;
        }
        // An overload without parameters fits whatever the event passes, since the argument can be
        // dropped.
        if (candidates.Any(m => m.GetParameters().Length == 0)) return listener;
        // Each candidate left has exactly one parameter, so index 0 exists. The types must be
        // equal, with no widening: an event passing int does not match a method taking float.
        if (argument is not null && candidates.Any(m => m.GetParameters()[0].ParameterType == argument)) return listener;
        var takes = TypeNames.Of(candidates[0].GetParameters()[0].ParameterType);
        throw methodAt.Error(argument is null
            ? $"{componentType.Name}.{methodName} takes {takes}, but this event passes nothing; give the listener a \"constant\""
            : $"{componentType.Name}.{methodName} takes {takes}, but this event passes {TypeNames.Of(argument)}; give the listener a \"constant\"");
    }

    /// <summary>Methods a listener may call: public, instance, at most one parameter, any result dropped; in the order the binder tries them.</summary>
    private static MethodInfo[] ListenerMethods(Type type, string name) => ListenerMethodCache.GetOrAdd((type, name), static key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Item2 && ListenerBinder.IsCallable(m) && m.GetParameters().Length <= 1)
            .ToArray());

    /// <summary>The constant kinds the binder converts: an enum name, int, float, bool or string.</summary>
    private static void CheckConstant(JsonElement constant, Type parameter, string method, ContentLocation at)
    {
        // Enums are matched by exact declared name, so a number in quotes or different casing
        // fails. For int, 1.5 and 2147483648 are refused; for float, 1e39 is. A parameter type
        // outside these five kinds throws in the last arm, whatever the constant is.
        var fits = parameter.IsEnum
            ? constant.ValueKind == JsonValueKind.String && Array.IndexOf(Enum.GetNames(parameter), constant.GetString()) >= 0
            : parameter == typeof(int) ? constant.ValueKind == JsonValueKind.Number && constant.TryGetInt32(out _)
            : parameter == typeof(float) ? constant.ValueKind == JsonValueKind.Number && Math.Abs(constant.GetDouble()) <= float.MaxValue
            : parameter == typeof(bool) ? constant.ValueKind is JsonValueKind.True or JsonValueKind.False
            : parameter == typeof(string) ? constant.ValueKind == JsonValueKind.String
            : throw at.Error($"{method} takes {TypeNames.Of(parameter)}, which a constant cannot be (an enum name, int, float, bool or string)");
        if (!fits) throw at.Error($"{method} takes {Expected(parameter)}, found {ContentJson.Describe(constant)}");
    }

    private static string RequiredString(Dictionary<string, JsonElement> keys, string key, ContentLocation at)
    {
        if (!keys.TryGetValue(key, out var value)) throw at.Error($"a listener needs a \"{key}\"");
        // A key given as null or as an empty string is present, so it is reported as a wrong
        // value, not as a missing key.
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
            throw at.Error($"expected a {key} name, found {ContentJson.Describe(value)}");
        return value.GetString()!;
    }
}
