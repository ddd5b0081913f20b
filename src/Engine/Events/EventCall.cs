namespace Kiln;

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
}
