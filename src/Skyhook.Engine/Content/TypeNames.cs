/*
 * Renders a reflected type as C# source text: nullable and array wrappers are peeled off first and
 * generic arguments are rendered last, each by calling Of again.
 */
namespace Skyhook.Engine.Content;

/// <summary>Type names as a C# developer would write them, for messages.</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Of(inner) + "?";
        if (type.IsArray) return Of(type.GetElementType()!) + "[]";
        if (type == typeof(int)) return "int";
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        if (type == typeof(long)) return "long";
        if (type == typeof(short)) return "short";
        if (type == typeof(byte)) return "byte";
        if (type == typeof(uint)) return "uint";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        // Reflection ends a generic name with a backtick and the arity, so for a list of int the
        // name List`1 is cut at index 4 and the result is List<int>.
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}
