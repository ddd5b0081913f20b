using System.Collections.Concurrent;

namespace Kiln;

/// <summary>
/// The editable values of a component, asset or plain record type (the same rule copies use, see
/// <see cref="EditableFields"/>), each with the shape of its value, and the first one files cannot hold.
/// </summary>
internal sealed class FieldPlan
{
    private static readonly ConcurrentDictionary<Type, FieldPlan> plans = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private string? unfit;
    private bool unfitKnown;

    private FieldPlan(Type holder)
    {
        Holder = holder;
        var fields = new List<PlanField>();
        IReadOnlyList<EditableField> editable;
        try
        {
            editable = EditableFields.Of(holder);
        }
        catch (InvalidOperationException e)
        {
            // A declaration files cannot follow (a marked property without a public setter, say) is told when it is used.
            editable = [];
            unfit = e.Message;
            unfitKnown = true;
        }
        foreach (EditableField f in editable)
        {
            byName[f.Name] = fields.Count;
            fields.Add(new PlanField(f, ValueShape.Of(f.FieldType)));
        }
        Fields = fields;
    }

    public Type Holder { get; }

    public IReadOnlyList<PlanField> Fields { get; }

    public static FieldPlan Of(Type holder) => plans.GetOrAdd(holder, static t => new FieldPlan(t));

    /// <summary>Where the value a file names <paramref name="name"/> stands in <see cref="Fields"/>; -1 for none.</summary>
    public int IndexOf(string name) => byName.GetValueOrDefault(name, -1);

    public string KnownNames => Fields.Count == 0 ? "(it has no editable fields)" : string.Join(", ", Fields.Select(f => f.Field.Name));

    /// <summary>
    /// Why files cannot hold this type's values: the first field, at any depth of nested records, of a type files
    /// have no form for. Null when every field can be read and written.
    /// </summary>
    public string? Unfit
    {
        get
        {
            if (!unfitKnown)
            {
                unfit = FindUnfit(new HashSet<Type>(), "");
                unfitKnown = true;
            }
            return unfit;
        }
    }

    private static bool HoldsByValue(ValueShape s) => s.Kind switch
    {
        ValueKind.Array or ValueKind.List or ValueKind.Events or ValueKind.ObjectReference or ValueKind.TransformReference
            or ValueKind.ComponentReference => false,
        ValueKind.Record => s.Type.IsValueType,
        ValueKind.Nullable => s.Element is null || HoldsByValue(s.Element),
        _ => true,
    };

    private string? FindUnfit(HashSet<Type> visiting, string prefix)
    {
        if (!visiting.Add(Holder))
        {
            return null;
        }
        if (unfitKnown && unfit is not null)
        {
            return unfit;
        }
        foreach (PlanField f in Fields)
        {
            string name = prefix + f.Field.Name;
            if (f.Shape.Unfit is not null)
            {
                return $"the field '{name}' of {Holder.Name} is {ValueShape.Describe(f.Field.FieldType)}, which files cannot hold "
                    + $"({f.Shape.Unfit}); mark it [RuntimeOnly] if it is run-time state";
            }
            if (Holder.IsValueType && !HoldsByValue(f.Shape))
            {
                // A struct is copied as it stands: a list in it would be shared with the original and a reference
                // into the copied tree would still point into the original.
                return $"the field '{name}' of the struct {Holder.Name} is {ValueShape.Describe(f.Field.FieldType)}; a struct is "
                    + "copied by value, so it may hold only plain values and assets: make it a class, or mark the field [RuntimeOnly]";
            }
            ValueShape inner = f.Shape;
            while (inner.Element is not null)
            {
                inner = inner.Element;
            }
            if (inner.Kind == ValueKind.Record && inner.Plan.Fields.Count == 0)
            {
                return $"the field '{name}' of {Holder.Name} is {ValueShape.Describe(inner.Type)}, which has no editable fields, so "
                    + "a file could not keep its value; mark it [RuntimeOnly] if it is run-time state";
            }
            if (inner.Kind == ValueKind.Record)
            {
                string? deeper = inner.Plan.FindUnfit(visiting, name + ".");
                if (deeper is not null)
                {
                    return deeper;
                }
            }
        }
        return null;
    }
}
