using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>A nullable value: null, or its inner value in the inner type's form.</summary>
internal sealed class NullableCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current) =>
        ReadValue(s.Element!, e, at, r, null);

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) => WriteValue(s.Element!, value, at, w);

    protected override object? ReadNull(ValueShape s, JsonTrail at, ValueReading r) => null;
}
