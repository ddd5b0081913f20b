using System.Reflection;
using Kiln.Core;

namespace Kiln.Events;

/// <summary>
/// An event wired up by a level author: a list of calls raised in order. An empty list does nothing; a call whose
/// target was destroyed is skipped. Only methods marked <see cref="CallableAttribute"/> can be called.
/// </summary>
public sealed class EventList
{
    public List<EventCall> calls = new();

    /// <summary>Calls added in code, after the wired ones.</summary>
    [RuntimeOnly]
    public Action? inCode;

    public int Count => calls.Count;

    public void Raise()
    {
        foreach (EventCall call in calls)
        {
            Invoke(call);
        }
        inCode?.Invoke();
    }

    private static void Invoke(EventCall call)
    {
        if (call.target is ILiving living && !living.IsAlive)
        {
            return;
        }
        if (call.target is null)
        {
            return;
        }
        call.Invoke(call.target);
    }

    /// <summary>The callable method a call names; throws naming the type and method when there is none.</summary>
    public static MethodInfo Resolve(Type targetType, string method, Type? argumentType)
    {
        foreach (MethodInfo m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || !m.IsDefined(typeof(CallableAttribute), inherit: true))
            {
                continue;
            }
            ParameterInfo[] p = m.GetParameters();
            if (argumentType is null ? p.Length == 0 : p.Length == 1 && p[0].ParameterType.IsAssignableFrom(argumentType))
            {
                return m;
            }
        }
        throw new InvalidOperationException(
            $"{targetType.Name} has no callable method '{method}' taking {(argumentType is null ? "no argument" : argumentType.Name)}.");
    }
}
