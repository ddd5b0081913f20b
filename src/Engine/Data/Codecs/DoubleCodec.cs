/*
 * Moves a double between its boxed form and a JSON number, with the same finiteness rule in both
 * directions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Double-precision numbers, finite only.</summary>
internal sealed class DoubleCodec : ValueCodec
{
    /// <summary>
    /// The kind comes first because TryGetDouble throws on a non-number; the finite test catches a
    /// literal such as 1e999, which can parse as infinity.
    /// </summary>
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)
            ? d
            : throw r.Fail(at, $"expected a number, found {ValueReading.Found(e)}");

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) =>
        double.IsFinite((double)value) ? JsonValue.Create((double)value) : throw w.Fail(at, $"{value} has no form in JSON; expected a finite number");
}
