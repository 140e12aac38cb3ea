/*
 * Wraps BinaryFormatter so that tests can make and read streams that name another program's types.
 * Write serialises into memory, with Names supplying the library and class names; Read
 * deserialises, with Resolve turning one class name back into a local type.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Skyhook.SaveCompat.Tests;

/// <summary>Streams made by .NET's own binary formatter, optionally under the library and class names of another program.</summary>
internal static class FormatterStreams
{
    public static byte[] Write(object graph, string? library = null, string? className = null)
    {
        var formatter = new BinaryFormatter();
        if (library is not null || className is not null) formatter.Binder = new Names(library, className);
        using var stream = new MemoryStream();
        formatter.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static T Read<T>(byte[] bytes, string className)
    {
        var formatter = new BinaryFormatter { Binder = new Resolve(typeof(T), className) };
        return (T)formatter.Deserialize(new MemoryStream(bytes));
    }

    /// <summary>
    /// Gives the same names for each class it is asked about, so a className fits a graph with one
    /// class. A null part keeps the type's own name.
    /// </summary>
    private sealed class Names(string? library, string? className) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = library ?? serializedType.Assembly.FullName;
            typeName = className ?? serializedType.FullName;
        }

        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
    }

    private sealed class Resolve(Type type, string className) : SerializationBinder
    {
        /// <summary>
        /// The library name is ignored; null leaves the type to the formatter's own lookup.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => typeName == className ? type : null;
    }
}
