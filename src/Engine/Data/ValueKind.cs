namespace Kiln.Data;

/// <summary>The kinds of value a data file can hold in a field.</summary>
internal enum ValueKind
{
    Unsupported,
    Boolean,
    Integer,
    Single,
    Double,
    Text,
    Enumeration,
    Vector2,
    Vector3,
    Vector4,
    Rotation,
    Colour,
    Cell,
    Array,
    List,
    Nullable,
    Record,
    ObjectReference,
    TransformReference,
    ComponentReference,
    AssetReference,
    TemplateLink,
    Events,
}
