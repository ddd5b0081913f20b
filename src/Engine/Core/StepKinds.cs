using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln.Core;

/// <summary>Which repeating steps a component type overrides, so the frame only calls the ones that do something.</summary>
internal readonly record struct StepKinds(bool Frame, bool AfterFrame, bool Physics, bool DebugDraw)
{
    private static readonly ConcurrentDictionary<Type, StepKinds> cache = new();

    public static StepKinds Of(Type type) => cache.GetOrAdd(type, t => new StepKinds(
        Overrides(t, "OnFrame"),
        Overrides(t, "OnAfterFrame"),
        Overrides(t, "OnPhysicsStep"),
        Overrides(t, "OnDebugDraw")));

    /// <summary>Whether <paramref name="t"/> overrides the component step named <paramref name="method"/>.</summary>
    internal static bool Overrides(Type t, string method)
    {
        MethodInfo? m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
