/*
 * Passes booleans both ways without a check of its own: reading is left to ValueReading.Bool, and
 * writing unboxes the value into a JSON node.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>true and false.</summary>
internal sealed class BooleanCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current) => r.Bool(e, at);

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) => JsonValue.Create((bool)value);
}
