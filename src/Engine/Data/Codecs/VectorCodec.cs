/*
 * Maps vectors to fixed-length JSON arrays, leaving the length and finiteness checks to
 * SingleCodec. ValueCodec registers one instance for each size, and the size steers reading only,
 * since writing goes by the value's own type. The static Vector3 methods also serve RotationCodec
 * for its Euler angles.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Vectors of two, three or four floats, as arrays [x, y], [x, y, z], [x, y, z, w].</summary>
internal sealed class VectorCodec : ValueCodec
{
    /// <summary>
    /// Number of components to read: 2, 3, or otherwise 4.
    /// </summary>
    private readonly int count;

    public VectorCodec(int count)
    {
        this.count = count;
    }

    /// <summary>
    /// ReadFloats has already refused any length but 3, so the indexing cannot run past the end:
    /// [1, 2] fails there.
    /// </summary>
    public static Vector3 ReadVector3(JsonElement e, JsonTrail at, ValueReading r)
    {
        float[] v = SingleCodec.ReadFloats(e, at, 3, "[x, y, z]", r);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static JsonArray WriteVector3(Vector3 v, JsonTrail at, ValueWriting w) => SingleCodec.WriteFloats(at, w, v.X, v.Y, v.Z);

    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        switch (count)
        {
            case 2:
                float[] v2 = SingleCodec.ReadFloats(e, at, 2, "[x, y]", r);
                return new Vector2(v2[0], v2[1]);
            case 3:
                return ReadVector3(e, at, r);
            // Any count other than 2 or 3 is read as four floats.
            default:
                float[] v4 = SingleCodec.ReadFloats(e, at, 4, "[x, y, z, w]", r);
                return new Vector4(v4[0], v4[1], v4[2], v4[3]);
        }
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) => value switch
    {
        Vector2 v2 => SingleCodec.WriteFloats(at, w, v2.X, v2.Y),
        Vector3 v3 => WriteVector3(v3, at, w),
        Vector4 v4 => SingleCodec.WriteFloats(at, w, v4.X, v4.Y, v4.Z, v4.W),
        _ => throw w.Fail(at, $"{ValueShape.Describe(s.Type)} is not a vector"),
    };
}
