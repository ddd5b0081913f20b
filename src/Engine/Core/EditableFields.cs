using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln.Core;

/// <summary>
/// Which values of a component or plain record a level author sets. One rule serves scene files and copies,
/// so a copied template and a loaded file always agree: public instance fields, non-public ones marked
/// <see cref="EditableAttribute"/>, and properties so marked; never read-only fields, delegates (run-time
/// subscriptions) or fields marked <see cref="RuntimeOnlyAttribute"/>. The fields come first, base class first and
/// in declaration order, then the properties in the same order, so that a property's guard can judge its value
/// against the plain values set before it (a slider's value against its range) and against the properties declared
/// before it (a mesh's triangles against its vertices).
/// </summary>
public static class EditableFields
{
    private static readonly ConcurrentDictionary<Type, EditableField[]> cache = new();

    /// <summary>The editable values of <paramref name="type"/>; throws for a marked property that code could not set either.</summary>
    public static IReadOnlyList<EditableField> Of(Type type) => cache.GetOrAdd(type, Collect);

    private static EditableField[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            chain.Push(t);
        }
        var result = new List<EditableField>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in InDeclarationOrder(t.GetFields(FLAGS)))
            {
                if (IsEditable(f))
                {
                    if (f.GetCustomAttribute<EditableAttribute>()?.Name is not null)
                    {
                        throw new InvalidOperationException($"{t.Name}.{f.Name}: a field is named in files by its own name; only a property's [Editable] takes one.");
                    }
                    Add(result, names, new EditableField(f), type);
                }
            }
        }
        foreach (Type t in chain)
        {
            foreach (PropertyInfo p in InDeclarationOrder(t.GetProperties(FLAGS)))
            {
                // An override is set through the property it overrides, which the base class already gave.
                bool overrides = p.GetMethod is { } getter && getter.GetBaseDefinition().DeclaringType != t;
                if (!overrides && p.GetCustomAttribute<EditableAttribute>(inherit: true) is { } mark)
                {
                    Check(p);
                    Add(result, names, new EditableField(p, mark.Name), type);
                }
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// The members of one type in the order they are declared. A sort of the array itself rather than a sort by key:
    /// the keyed sort's code is compiled at run time, at every start, for the first type read.
    /// </summary>
    private static T[] InDeclarationOrder<T>(T[] members) where T : MemberInfo
    {
        Array.Sort(members, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return members;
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

    private static void Check(PropertyInfo p)
    {
        if (p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true || p.GetIndexParameters().Length > 0)
        {
            throw new InvalidOperationException(
                $"{p.DeclaringType?.Name}.{p.Name} is marked [Editable] but has no public getter and setter; files and copies set a value as code does.");
        }
    }

    private static void Add(List<EditableField> result, HashSet<string> names, EditableField f, Type holder)
    {
        if (!names.Add(f.Name))
        {
            throw new InvalidOperationException($"{holder.Name} has two editable values named '{f.Name}' ({f}); files could not tell them apart.");
        }
        result.Add(f);
    }
}
