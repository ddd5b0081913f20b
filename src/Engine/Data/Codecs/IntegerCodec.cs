/*
 * Converts JSON numbers to the eight integer types and back; Read takes the bounds for the field's
 * type from one table and quotes them in the failure when a number does not fit.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Whole numbers of every width, refused outside the range of the field's type rather than wrapped.</summary>
internal sealed class IntegerCodec : ValueCodec
{
    /// <summary>
    /// Max is ulong because ulong.MaxValue does not fit in a long.
    /// </summary>
    private static readonly Dictionary<Type, (long Min, ulong Max)> ranges = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, (ulong)sbyte.MaxValue),
        [typeof(byte)] = (0, byte.MaxValue),
        [typeof(short)] = (short.MinValue, (ulong)short.MaxValue),
        [typeof(ushort)] = (0, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (0, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(ulong)] = (0, ulong.MaxValue),
    };

    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        Type type = s.Type;
        (long min, ulong max) = ranges[type];
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The sign is tested before the cast, as -1 cast to ulong becomes
            // 18446744073709551615. For a byte, 300 passes min 0 but not max 255 and goes on to
            // the failure, as does 1.5, which TryGetInt64 refuses.
            if (e.TryGetInt64(out long l) && l >= min && (l < 0 || (ulong)l <= max))
            {
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            }
            // Reached with a valid number only above long.MaxValue, which TryGetInt64 cannot hold.
            if (type == typeof(ulong) && e.TryGetUInt64(out ulong u))
            {
                return u;
            }
        }
        throw r.Fail(at, $"expected a whole number from {min} to {max} ({ValueShape.Describe(type)}), found {ValueReading.Found(e)}");
    }

    /// <summary>
    /// Convert.ToInt64 would overflow on a ulong above long.MaxValue, so ulong has its own branch.
    /// </summary>
    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) =>
        value is ulong u ? JsonValue.Create(u) : JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
}
