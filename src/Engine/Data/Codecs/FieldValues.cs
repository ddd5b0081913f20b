using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// The "fields" of a component, asset or record: each editable value read by its codec and set through its own
/// member, or written by its codec and left out when it equals a new instance's. Whatever the file's order, the
/// plain values are set first and the guarded ones (properties) after them in the holder's order, so that a guard
/// sees the values it may judge against.
/// </summary>
internal static class FieldValues
{
    public static void Read(object target, FieldPlan plan, JsonElement e, JsonTrail at, ValueReading r)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw r.Fail(at, $"expected an object of {plan.Holder.Name} field values, found {ValueReading.Found(e)}");
        }
        // Plain values have no guard, so they are set as they are read; guarded ones wait for all of them.
        List<(int Index, object? Value)>? guarded = null;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonTrail here = at.Key(p.Name);
            int index = plan.IndexOf(p.Name);
            if (index < 0)
            {
                throw r.Fail(here, $"{plan.Holder.Name} has no editable field '{p.Name}'; its fields are: {plan.KnownNames}");
            }
            PlanField f = plan.Fields[index];
            if (p.Value.ValueKind == JsonValueKind.Null && !f.Field.AcceptsNull && !f.Field.FieldType.IsValueType && f.Shape.Kind != ValueKind.Events)
            {
                throw r.Fail(here, $"expected {ValueShape.Describe(f.Shape.Type)}, found null; {plan.Holder.Name}.{p.Name} is never empty");
            }
            // Only a record starts from the value already there; reading it for anything else would only box.
            object? current = f.Shape.Kind == ValueKind.Record ? f.Field.GetValue(target) : null;
            object? value = ValueCodec.ReadValue(f.Shape, p.Value, here, r, current);
            if (f.Field.IsProperty)
            {
                (guarded ??= new()).Add((index, value));
            }
            else
            {
                Set(target, f, value, at, r);
            }
        }
        if (guarded is not null)
        {
            guarded.Sort((a, b) => a.Index.CompareTo(b.Index));
            foreach ((int index, object? value) in guarded)
            {
                Set(target, plan.Fields[index], value, at, r);
            }
        }
    }

    private static void Set(object target, PlanField f, object? value, JsonTrail at, ValueReading r)
    {
        try
        {
            f.Field.SetValue(target, value);
        }
        catch (ArgumentException refused)
        {
            // Told at the holder's values: a guard may judge this one against others set before it.
            throw r.Fail(at, $"the value of '{f.Field.Name}' is refused: {GuardMessage(refused)}");
        }
    }

    /// <summary>The editable values of <paramref name="holder"/>; unless <paramref name="defaultsToo"/>, those equal to a new instance's are left out.</summary>
    public static JsonObject Write(object holder, JsonTrail at, ValueWriting w, bool defaultsToo)
    {
        Type type = holder.GetType();
        FieldPlan plan = FieldPlan.Of(type);
        if (plan.Unfit is not null)
        {
            throw w.Fail(at, plan.Unfit);
        }
        JsonNode?[]? fresh = defaultsToo ? null : DefaultsOf(type, plan, w);
        var node = new JsonObject();
        for (int i = 0; i < plan.Fields.Count; i++)
        {
            PlanField f = plan.Fields[i];
            JsonNode? value = ValueCodec.WriteValue(f.Shape, f.Field.GetValue(holder), at.Key(f.Field.Name), w);
            if (fresh is not null && JsonNode.DeepEquals(value, fresh[i]))
            {
                continue;
            }
            node[f.Field.Name] = value;
        }
        return node;
    }

    private static JsonNode?[]? DefaultsOf(Type type, FieldPlan plan, ValueWriting w)
    {
        if (w.Defaults.TryGetValue(type, out JsonNode?[]? known))
        {
            return known;
        }
        JsonNode?[]? values;
        try
        {
            w.EncodingDefaults = true;
            object fresh = Activator.CreateInstance(type)!;
            values = plan.Fields.Select(f => ValueCodec.WriteValue(f.Shape, f.Field.GetValue(fresh), JsonTrail.Root, w)).ToArray();
        }
        catch (DataFileException)
        {
            // A default with no written form (NaN, say): every field is written out instead.
            values = null;
        }
        finally
        {
            w.EncodingDefaults = false;
        }
        w.Defaults[type] = values;
        return values;
    }

    /// <summary>A guard's own words, without the parameter name .NET adds for code.</summary>
    private static string GuardMessage(ArgumentException e)
    {
        string message = e.Message;
        int cut = e.ParamName is { } name ? message.IndexOf($" (Parameter '{name}')", StringComparison.Ordinal) : -1;
        return (cut >= 0 ? message[..cut] : message).Trim();
    }
}
