/*
 * Turns a list of components into plain pose values, and a list of items into one text key. The
 * pose methods differ only in the property they hand to Map, which does the walking; ToString
 * works alone. The input is left as it is, and a returned list is a snapshot that does not follow
 * later movement.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Skyhook.Engine.Core;

// Lists read off the transforms of a list of components, and a key string of a list.
public static partial class Extensions
{
    public static List<Vector3> ToPositionList<T>(this IReadOnlyList<T> list) where T : Component => Map(list, t => t.Position);
    public static List<Vector3> ToLocalPositionList<T>(this IReadOnlyList<T> list) where T : Component => Map(list, t => t.LocalPosition);
    public static List<Quaternion> ToRotationList<T>(this IReadOnlyList<T> list) where T : Component => Map(list, t => t.Rotation);
    public static List<Quaternion> ToLocalRotationList<T>(this IReadOnlyList<T> list) where T : Component => Map(list, t => t.LocalRotation);
    public static List<Vector3> ToEulerAnglesList<T>(this IReadOnlyList<T> list) where T : Component => Map(list, t => t.EulerAngles);
    public static List<Vector3> ToLocalEulerAnglesList<T>(this IReadOnlyList<T> list) where T : Component => Map(list, t => t.LocalEulerAngles);
    public static List<Vector3> ToScaleList<T>(this IReadOnlyList<T> list) where T : Component => Map(list, t => t.LocalScale);

    /// <summary>The decimal keys of all items run together ("1", "22", "-3" give "122-3"); null, not "", for an empty list.</summary>
    public static string? ToString<T>(this IList<T> list, Func<T, int> key)
    {
        if (list.Count == 0) return null;
        var text = new StringBuilder();
        // Invariant culture keeps the minus sign, and so the key, the same on every machine.
        foreach (var item in list) text.Append(key(item).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>
    /// Order is kept, so result[i] belongs to list[i]; an empty list gives an empty list, and a
    /// null item throws.
    /// </summary>
    private static List<TValue> Map<T, TValue>(IReadOnlyList<T> list, Func<Transform, TValue> read) where T : Component
    {
        var result = new List<TValue>(list.Count);
        for (int i = 0; i < list.Count; i++) result.Add(read(list[i].Transform));
        return result;
    }
}
