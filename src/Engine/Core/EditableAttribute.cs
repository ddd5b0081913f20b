namespace Kiln;

/// <summary>
/// Marks a non-public field as one that a level author sets: scene files may set it and copies carry it.
/// Public instance fields are editable without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditableAttribute : Attribute
{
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
