using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Services;

namespace Kiln.Data.Codecs;

/// <summary>
/// How one kind of value is read from a file and written to one, both sides in one type so that they cannot drift
/// apart. A shape's codec is <see cref="For"/> its kind; <see cref="ReadValue"/> and <see cref="WriteValue"/> are
/// the ways in, which deal with null and with types files cannot hold before a codec is asked.
/// </summary>
internal abstract class ValueCodec
{
    private static readonly Dictionary<ValueKind, ValueCodec> byKind = new()
    {
        [ValueKind.Boolean] = new BooleanCodec(),
        [ValueKind.Integer] = new IntegerCodec(),
        [ValueKind.Single] = new SingleCodec(),
        [ValueKind.Double] = new DoubleCodec(),
        [ValueKind.Text] = new TextCodec(),
        [ValueKind.Enumeration] = new EnumCodec(),
        [ValueKind.Vector2] = new VectorCodec(2),
        [ValueKind.Vector3] = new VectorCodec(3),
        [ValueKind.Vector4] = new VectorCodec(4),
        [ValueKind.Rotation] = new RotationCodec(),
        [ValueKind.Colour] = new ColourCodec(),
        [ValueKind.Cell] = new CellCodec(),
        [ValueKind.Array] = new SequenceCodec(),
        [ValueKind.List] = new SequenceCodec(),
        [ValueKind.Nullable] = new NullableCodec(),
        [ValueKind.Record] = new RecordCodec(),
        [ValueKind.ObjectReference] = new ReferenceCodec(),
        [ValueKind.TransformReference] = new ReferenceCodec(),
        [ValueKind.ComponentReference] = new ReferenceCodec(),
        [ValueKind.AssetReference] = new AssetCodec(),
        [ValueKind.TemplateLink] = new TemplateLinkCodec(),
        [ValueKind.Events] = new EventsCodec(),
    };

    /// <summary>The codec of a kind; null for <see cref="ValueKind.Unsupported"/>, which has no file form.</summary>
    public static ValueCodec? For(ValueKind kind) => byKind.GetValueOrDefault(kind);

    /// <summary>Reads a value of shape <paramref name="s"/>; <paramref name="current"/> is the value already there, which only a record starts from.</summary>
    public static object? ReadValue(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        ValueCodec codec = s.Unfit is null && s.Codec is { } c ? c : throw r.Fail(at, Unholdable(s));
        return e.ValueKind == JsonValueKind.Null ? codec.ReadNull(s, at, r) : codec.Read(s, e, at, r, current);
    }

    public static JsonNode? WriteValue(ValueShape s, object? value, JsonTrail at, ValueWriting w)
    {
        ValueCodec codec = s.Unfit is null && s.Codec is { } c ? c : throw w.Fail(at, Unholdable(s));
        return value is null ? null : codec.Write(s, value, at, w);
    }

    private static string Unholdable(ValueShape s) => s.Unfit is not null
        ? $"{ValueShape.Describe(s.Type)} cannot be held in files: {s.Unfit}"
        : $"{ValueShape.Describe(s.Type)} cannot be held in files";

    /// <summary>Reads a value that is not null.</summary>
    protected abstract object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current);

    /// <summary>Writes a value that is not null.</summary>
    protected abstract JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w);

    /// <summary>What null in a file stands for: nothing, for a reference or a nullable; an error for a plain value.</summary>
    protected virtual object? ReadNull(ValueShape s, JsonTrail at, ValueReading r) =>
        s.Type.IsValueType ? throw r.Fail(at, $"expected a value of type {ValueShape.Describe(s.Type)}, found null") : null;
}
