using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln;

/// <summary>
/// Which fields of a component or plain record a level author sets. One rule serves scene files and copies,
/// so a copied template and a loaded file always agree: public instance fields, plus non-public ones marked
/// <see cref="EditableAttribute"/>; never read-only fields, delegates (run-time subscriptions) or fields
/// marked <see cref="RuntimeOnlyAttribute"/>. Fields come base class first, in declaration order.
/// </summary>
public static class EditableFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            chain.Push(t);
        }
        var result = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (FieldInfo f in t.GetFields(FLAGS).OrderBy(f => f.MetadataToken))
            {
                if (IsEditable(f))
                {
                    result.Add(f);
                }
            }
        }
        return result.ToArray();
    }

    private static bool IsEditable(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType))
        {
            return false;
        }
        if (f.IsDefined(typeof(RuntimeOnlyAttribute), inherit: true))
        {
            return false;
        }
        return f.IsPublic || f.IsDefined(typeof(EditableAttribute), inherit: true);
    }
}
