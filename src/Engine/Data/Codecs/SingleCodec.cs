using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// Single-precision numbers, finite only (JSON has no NaN or infinity). The float readers and writers here serve
/// every value made of floats: vectors, rotations, colours and transforms.
/// </summary>
internal sealed class SingleCodec : ValueCodec
{
    public static float ReadSingle(JsonElement e, JsonTrail at, ValueReading r) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)
            ? f
            : throw r.Fail(at, $"expected a number (float), found {ValueReading.Found(e)}");

    /// <summary>An array of exactly <paramref name="count"/> floats; <paramref name="form"/> shows the author the expected form.</summary>
    public static float[] ReadFloats(JsonElement e, JsonTrail at, int count, string form, ValueReading r)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw r.Fail(at, $"expected an array of {count} numbers {form}, found {ValueReading.Found(e)}");
        }
        var values = new float[count];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            values[i] = ReadSingle(x, at.Index(i), r);
            i++;
        }
        return values;
    }

    public static JsonNode WriteSingle(float f, JsonTrail at, ValueWriting w) =>
        float.IsFinite(f) ? JsonValue.Create(f) : throw w.Fail(at, $"{f} has no form in JSON; expected a finite number");

    public static JsonArray WriteFloats(JsonTrail at, ValueWriting w, params float[] values)
    {
        var array = new JsonArray();
        for (int i = 0; i < values.Length; i++)
        {
            array.Add(WriteSingle(values[i], at.Index(i), w));
        }
        return array;
    }

    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current) => ReadSingle(e, at, r);

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) => WriteSingle((float)value, at, w);
}
