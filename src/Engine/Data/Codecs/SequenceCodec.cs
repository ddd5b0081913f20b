/*
 * Reads a JSON array into a new array or list and writes either back, handing each element to
 * ReadValue or WriteValue with the element shape. Reading goes over the JSON twice: first to
 * refuse nulls for some element kinds, then to convert. The value already in the field is ignored,
 * so a file's array replaces it whole and is not merged.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>One-dimensional arrays and <see cref="List{T}"/>, as JSON arrays of their elements' form.</summary>
internal sealed class SequenceCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        ValueShape element = s.Element!;
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw r.Fail(at, $"expected an array of {ValueShape.Describe(element.Type)}, found {ValueReading.Found(e)}");
        }
        // A reference may be missing from a list; a record, a text or a list inside one is never null to the code.
        if (element.Kind is ValueKind.Record or ValueKind.Text or ValueKind.Array or ValueKind.List)
        {
            // Without this pass, ReadNull would let a null through for element types that are
            // classes. The index is kept only to place the message, so [“a”, null] fails at index
            // 1.
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray())
            {
                if (x.ValueKind == JsonValueKind.Null)
                {
                    throw r.Fail(at.Index(i), $"expected {ValueShape.Describe(element.Type)}, found null");
                }
                i++;
            }
        }
        if (s.Kind == ValueKind.Array)
        {
            // An array's length is fixed at creation, so it is taken from the JSON first; an empty
            // JSON array gives an empty array, not null.
            var array = Array.CreateInstance(element.Type, e.GetArrayLength());
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray())
            {
                // Passing null as the current value makes a record element start from a new
                // instance of its type.
                array.SetValue(ReadValue(element, x, at.Index(i), r, null), i);
                i++;
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(s.Type)!;
        int n = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            list.Add(ReadValue(element, x, at.Index(n++), r, null));
        }
        return list;
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        var array = new JsonArray();
        // Arrays and List<T> both implement IList, so one loop serves both kinds.
        foreach (object? item in (IList)value)
        {
            // Count is read before the item is added, so it equals the item's index.
            array.Add(WriteValue(s.Element!, item, at.Index(array.Count), w));
        }
        return array;
    }
}
