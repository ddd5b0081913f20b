using System.Collections.Concurrent;

namespace Kiln.Core;

/// <summary>
/// Says that a component only works beside another one: adding it to an object adds the needed component first
/// when the object has none.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsAttribute(Type component) : Attribute
{
    public Type Component { get; } = component;

    // What each component type needs, asked of reflection once a type: objects made from templates add thousands.
    private static readonly ConcurrentDictionary<Type, Type[]> needed = new();

    /// <summary>The component types <paramref name="type"/> needs beside it, in the order its attributes give them.</summary>
    internal static Type[] Of(Type type) => needed.GetOrAdd(type, static t =>
        Array.ConvertAll((NeedsAttribute[])GetCustomAttributes(t, typeof(NeedsAttribute), inherit: true), n => n.Component));
}
