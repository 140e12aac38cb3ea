using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Skyhook.SaveCompat.Tests;

/// <summary>Streams made by .NET's own binary formatter, optionally under the library and class names of another program.</summary>
internal static class FormatterStreams
{
    /// <param name="className">The root's class name in the stream (its full name when null).</param>
    /// <param name="renamed">One more of this library's types written under another class name.</param>
    public static byte[] Write(object graph, string? library = null, string? className = null, (Type Type, string Name)? renamed = null)
    {
        var formatter = new BinaryFormatter();
        if (library is not null || className is not null || renamed is not null)
            formatter.Binder = new Names(library, graph.GetType(), className, renamed);
        using var stream = new MemoryStream();
        formatter.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static T Read<T>(byte[] bytes, string className)
    {
        var formatter = new BinaryFormatter { Binder = new Resolve(typeof(T), className) };
        return (T)formatter.Deserialize(new MemoryStream(bytes));
    }

    private sealed class Names(string? library, Type root, string? className, (Type Type, string Name)? renamed) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // Only the program's own types are renamed; the formatter names .NET's (List<T>, its enums) itself.
            if (serializedType.Assembly != typeof(Names).Assembly)
            {
                assemblyName = null;
                typeName = null;
                return;
            }
            assemblyName = library ?? serializedType.Assembly.FullName;
            typeName = serializedType == root && className is not null ? className
                : renamed is { } other && serializedType == other.Type ? other.Name
                : serializedType.FullName;
        }

        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
    }

    private sealed class Resolve(Type type, string className) : SerializationBinder
    {
        // The named class, then this library's own classes by full name; .NET's own types resolve as usual.
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == className ? type : typeof(Resolve).Assembly.GetType(typeName);
    }
}
