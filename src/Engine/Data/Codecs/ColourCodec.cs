/*
 * Maps an Rgba to hex text or a channel array and reads both back. Write tries the hex text first
 * and falls back to the numbers; Read picks the form by the JSON kind.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Colours, as "#RRGGBB" / "#RRGGBBAA" where the hex form gives the colour back exactly, as channel arrays otherwise.</summary>
internal sealed class ColourCodec : ValueCodec
{
    private const string FORMS = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] with channels from 0 to 1";

    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Rgba.TryParseHex(e.GetString()!, out Rgba hex) ? hex : throw r.Fail(at, $"expected {FORMS}, found \"{e.GetString()}\"");
        }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
        {
            throw r.Fail(at, $"expected {FORMS}, found {ValueReading.Found(e)}");
        }
        float[] c = SingleCodec.ReadFloats(e, at, e.GetArrayLength(), "[r, g, b, a]", r);
        // Three channels mean alpha 1, so [1, 0, 0] becomes (1, 0, 0, 1); Write relies on this
        // when it leaves out an alpha of 1.
        return new Rgba(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        var c = (Rgba)value;
        string hex = c.ToHex();
        // The hex text is parsed again and compared, so a colour that hex would round is written
        // with its full channel values.
        if (Rgba.TryParseHex(hex, out Rgba back) && back == c)
        {
            return JsonValue.Create(hex);
        }
        return c.A == 1f ? SingleCodec.WriteFloats(at, w, c.R, c.G, c.B) : SingleCodec.WriteFloats(at, w, c.R, c.G, c.B, c.A);
    }
}
