namespace Kiln.Core;

/// <summary>
/// Says that a component only works beside another one: adding it to an object adds the needed component first
/// when the object has none.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsAttribute(Type component) : Attribute
{
    public Type Component { get; } = component;
}
