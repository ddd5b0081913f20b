namespace Kiln;

/// <summary>
/// Marks a value a level author sets: scene files may set it and copies carry it. On a property it makes the
/// property the way in, so a value from a file or a copy passes the property's guard as a value set in code does;
/// files name it in camel case ("radius" for Radius) unless <see cref="Name"/> gives their spelling. On a
/// non-public field it makes the field editable (public instance fields are editable without the mark).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EditableAttribute : Attribute
{
    public EditableAttribute()
    {
    }

    /// <param name="name">The key files use for a property, where it is not the property's name in camel case.</param>
    public EditableAttribute(string name)
    {
        Name = name;
    }

    /// <summary>The key files use for a property; null for the property's name in camel case.</summary>
    public string? Name { get; }
}

/// <summary>Keeps a public field out of scene files and copies (run-time state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute
{
}

/// <summary>
/// Marks a class whose instances are shared rather than duplicated when an object is copied
/// (meshes, materials, data assets).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedAttribute : Attribute
{
}
