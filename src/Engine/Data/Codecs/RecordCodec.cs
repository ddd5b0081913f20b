using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// Plain records (classes and structs of editable values), as objects of their values. A record read from a file
/// starts from the code's default, so that the values the file leaves out keep it; a record is written whole.
/// </summary>
internal sealed class RecordCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw r.Fail(at, $"expected an object of {s.Type.Name} fields, found {ValueReading.Found(e)}");
        }
        FieldPlan plan = s.Plan;
        if (plan.Unfit is not null)
        {
            throw r.Fail(at, plan.Unfit);
        }
        // A duplicate of the code's default, so that a default instance shared between components is never written to.
        object record = current is null
            ? Activator.CreateInstance(s.Type)!
            : Copier.CopyValue(current, new Dictionary<object, object>())!;
        FieldValues.Read(record, plan, e, at, r);
        return record;
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        if (!s.Type.IsValueType && !w.Open(value))
        {
            throw w.Fail(at, $"this {s.Type.Name} contains itself; files hold trees of records, not loops");
        }
        try
        {
            return FieldValues.Write(value, at, w, defaultsToo: true);
        }
        finally
        {
            w.Close(value);
        }
    }
}
