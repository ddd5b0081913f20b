namespace Kiln.Core;

/// <summary>Marks a public method that an event list in a scene file may call (no argument, or one constant argument).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CallableAttribute : Attribute
{
}
