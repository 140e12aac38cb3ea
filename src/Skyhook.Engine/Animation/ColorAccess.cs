using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Animation;

/// <summary>
/// Reads and writes the colour of a component found by its member named "color" (or "Color") of
/// type <see cref="Color"/>, so clips can fade renderers, images and labels alike without the
/// animation layer knowing those types. Accessors are compiled once per type: no boxing per frame.
/// </summary>
internal static class ColorAccess
{
    internal sealed record Accessor(Func<object, Color> Get, Action<object, Color> Set);

    private static readonly ConcurrentDictionary<Type, Accessor?> Cache = new();

    public static (Component Target, Accessor Access)? Find(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (Cache.GetOrAdd(c.GetType(), Build) is { } access) return (c, access);
        return null;
    }

    private static Accessor? Build(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MemberInfo? member = null;
        foreach (var name in new[] { "color", "Color" })
        {
            if (type.GetProperty(name, flags) is { CanRead: true, CanWrite: true } p && p.PropertyType == typeof(Color) && p.SetMethod!.IsPublic) { member = p; break; }
            if (type.GetField(name, flags) is { IsInitOnly: false } f && f.FieldType == typeof(Color)) { member = f; break; }
        }
        if (member is null) return null;
        var obj = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(Color));
        var access = Expression.MakeMemberAccess(Expression.Convert(obj, type), member);
        var get = Expression.Lambda<Func<object, Color>>(access, obj).Compile();
        var set = Expression.Lambda<Action<object, Color>>(Expression.Assign(access, value), obj, value).Compile();
        return new Accessor(get, set);
    }
}
