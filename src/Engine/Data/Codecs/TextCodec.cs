/*
 * Passes strings through unchanged and refuses other JSON kinds rather than converting them, so 5
 * fails where "5" is read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Strings, empty ones included.</summary>
internal sealed class TextCodec : ValueCodec
{
    /// <summary>
    /// JSON null goes to ReadNull instead, which gives null for a string.
    /// </summary>
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current) =>
        e.ValueKind == JsonValueKind.String ? e.GetString() : throw r.Fail(at, $"expected a string, found {ValueReading.Found(e)}");

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) => JsonValue.Create((string)value);
}
