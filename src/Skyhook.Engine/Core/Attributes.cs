namespace Skyhook.Engine.Core;

/// <summary>
/// A non-public field, or a property, that content files may set and instantiation copies
/// (public fields always are). A property needs a getter and a setter.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>
/// The content key of a member when its camelCase name is not the one files should use. Without
/// it a member's key is its name in camelCase ("Color" and "color" both read as "color").
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}

/// <summary>A field the scene editor shows but does not let you edit: written at run time only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute { }

/// <summary>A title under which the following fields are grouped when shown to a designer.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TitleAttribute(string title) : Attribute
{
    public string Title { get; } = title;
}

/// <summary>A public field that content files may not set and instantiation does not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }

/// <summary>Declares that a component needs another on the same object; it is added with it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(Type component) : Attribute
{
    public Type Component { get; } = component;
}

/// <summary>
/// A record of this type that content cannot load is reported (file, object and field) and left
/// out of the list that holds it, instead of failing the whole file: one broken entry of a list
/// of independent entries should not take the others down with it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SkipWhenBrokenAttribute : Attribute { }
