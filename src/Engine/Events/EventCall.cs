using System.Reflection;
using Kiln.Core;

namespace Kiln.Events;

/// <summary>
/// One call of an event list: a target (a component, or a scene object) in the same file, the name of a public
/// method marked <see cref="CallableAttribute"/>, and an optional constant argument.
/// </summary>
public sealed class EventCall
{
    /// <summary>A component, or a scene object for its own callable operations.</summary>
    public object? target;
    public string method = "";

    /// <summary>The constant argument, or null for a call without one.</summary>
    public object? argument;

    // The method found for the target's type, and what it was found for, so that raising the list again finds it
    // without reflection or a new argument array.
    private MethodInfo? resolved;
    private Type? resolvedFor;
    private string? resolvedName;
    private object?[]? arguments;

    internal void Invoke(object target)
    {
        Type type = target.GetType();
        if (resolved is null || resolvedFor != type || !ReferenceEquals(resolvedName, method)
            || (arguments is null ? argument is not null : !ReferenceEquals(arguments[0], argument)))
        {
            resolved = EventList.Resolve(type, method, argument?.GetType());
            (resolvedFor, resolvedName) = (type, method);
            arguments = argument is null ? null : [argument];
        }
        resolved.Invoke(target, arguments);
    }
}
