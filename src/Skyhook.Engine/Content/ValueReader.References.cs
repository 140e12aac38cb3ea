using System.Collections;
using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Content;

/// <summary>An object of the file being read, by its id, with its path for messages.</summary>
internal sealed record IdTarget(SceneObject Object, string Path);

internal sealed partial class ValueReader
{
    public const string TemplatePrefix = "template:";

    /// <summary>"@id" (an object of this file) or "template:PATH" (a template's root), narrowed to the declared type.</summary>
    private object? ReadReference(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String) throw Mismatch(json, type, at);
        var text = json.GetString()!;
        if (text.StartsWith('@'))
        {
            var id = text[1..];
            if (ids is null) throw at.Error($"'{text}' refers to an object, but this file holds no objects; only \"template:PATH\" works here");
            if (!ids.TryGetValue(id, out var target)) throw at.Error($"no object has id '{id}'");
            return Narrow(target.Object, type, $"object '{target.Path}' (id '{id}')", at);
        }
        if (text.StartsWith(TemplatePrefix, StringComparison.Ordinal))
        {
            var path = text[TemplatePrefix.Length..];
            return Narrow(library.TemplateRoot(path, session, at), type, $"template '{path}'", at);
        }
        throw Mismatch(json, type, at);
    }

    /// <summary>A scene object, or for a component type the first component of that type on it.</summary>
    private static object Narrow(SceneObject obj, Type type, string what, ContentLocation at)
    {
        if (type == typeof(SceneObject)) return obj;
        return obj.GetComponent(type) ?? throw at.Error($"{what} has no {TypeNames.Of(type)} component");
    }

    private object? ReadAsset(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String) throw Mismatch(json, type, at);
        return library.AssetFor(json.GetString()!, type, session, at);
    }

    private Array ReadArray(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Mismatch(json, type, at);
        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, ContentJson.ArrayLength(json, at));
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, at.Index(i)), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Mismatch(json, type, at);
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type, ContentJson.ArrayLength(json, at))!;
        var skipBroken = elementType.IsDefined(typeof(SkipWhenBrokenAttribute), inherit: true);
        var i = 0;
        ContentException? firstLeftOut = null;
        foreach (var item in json.EnumerateArray())
        {
            var itemAt = at.Index(i++);
            if (!skipBroken)
            {
                list.Add(Read(item, elementType, itemAt));
                continue;
            }
            try { list.Add(Read(item, elementType, itemAt)); }
            catch (ContentException e)
            {
                firstLeftOut ??= e;
                Log.Error($"Left out: {e.Message}");
            }
        }
        // With nothing left there is nothing to go on with: the author needs the first real fault, not "empty".
        if (list.Count == 0 && firstLeftOut is not null) throw firstLeftOut;
        return list;
    }

    /// <summary>A [Serializable] record: a fresh instance with its defaults, then the fields the file gives.</summary>
    private object ReadRecord(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Mismatch(json, type, at);
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        Populate(record, ContentJson.Properties(json, at), MembersOf(type, at), at, "field");
        return record;
    }
}
