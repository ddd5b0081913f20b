/*
 * Converts between a boxed Int2 and a two-element JSON array, refusing any other form with one
 * message that names what was found.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Grid cells, as two whole numbers [x, y].</summary>
internal sealed class CellCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        // The kind is tested first because TryGetInt32 throws on a non-number; it returns false
        // for 1.5 or 3000000000, so neither is rounded or wrapped.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[0].TryGetInt32(out int x)
            && e[1].ValueKind == JsonValueKind.Number && e[1].TryGetInt32(out int y))
        {
            return new Int2(x, y);
        }
        throw r.Fail(at, $"expected two whole numbers [x, y], found {ValueReading.Found(e)}");
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        var cell = (Int2)value;
        return new JsonArray(cell.X, cell.Y);
    }
}
