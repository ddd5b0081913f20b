using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// Rotations, as {"euler": [x, y, z]} in degrees or as a unit quaternion [x, y, z, w]. Angles are written where
/// they give back exactly the same rotation, the quaternion otherwise.
/// </summary>
internal sealed class RotationCodec : ValueCodec
{
    /// <summary>Degrees as a rotation, exactly as setting a transform's Euler angles in code gives it.</summary>
    public static Quaternion FromDegrees(Vector3 degrees) => Quaternion.Normalize(Euler.ToRotation(degrees));

    /// <summary>Degrees that give back exactly this rotation, or null: angles read better, but never at a cost in precision.</summary>
    public static Vector3? ExactEuler(Quaternion q)
    {
        Vector3 degrees = Euler.FromRotation(q);
        return FromDegrees(degrees) == q ? degrees : null;
    }

    public static Quaternion ReadQuaternion(JsonElement e, JsonTrail at, ValueReading r)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (p.Name != "euler")
                {
                    throw r.UnknownKey(at, p.Name, "a rotation", new[] { "euler" });
                }
            }
            if (!e.TryGetProperty("euler", out JsonElement degrees))
            {
                throw r.Fail(at, "expected a quaternion [x, y, z, w] or {\"euler\": [x, y, z]} in degrees");
            }
            return FromDegrees(VectorCodec.ReadVector3(degrees, at.Key("euler"), r));
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw r.Fail(at, $"expected a quaternion [x, y, z, w] or {{\"euler\": [x, y, z]}} in degrees, found {ValueReading.Found(e)}");
        }
        float[] q = SingleCodec.ReadFloats(e, at, 4, "[x, y, z, w] (a quaternion)", r);
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        float length = rotation.Length();
        if (MathF.Abs(length - 1f) > 1e-3f)
        {
            // Scaling it silently would make a save differ from the file it came from.
            throw r.Fail(at, $"expected a unit quaternion, found one of length {length}");
        }
        return rotation;
    }

    public static JsonArray WriteQuaternion(Quaternion q, JsonTrail at, ValueWriting w) => SingleCodec.WriteFloats(at, w, q.X, q.Y, q.Z, q.W);

    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current) => ReadQuaternion(e, at, r);

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        var q = (Quaternion)value;
        return ExactEuler(q) is { } degrees
            ? new JsonObject { ["euler"] = VectorCodec.WriteVector3(degrees, at.Key("euler"), w) }
            : WriteQuaternion(q, at, w);
    }
}
