/*
 * Converts enum values to and from their declared names, matching case exactly. Read tries the
 * text as one whole name and, for a [Flags] type, then as a comma-separated list whose bits it
 * combines. Write takes the value's own ToString, but only after finding it, or each of its parts,
 * among the names.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Enums by name, never by number; flags as names joined by ", ".</summary>
internal sealed class EnumCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        Type type = s.Type;
        string[] names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        string expected = flags
            ? $"names of {type.Name} joined by \", \" (from {string.Join(", ", names)})"
            : $"one of the {type.Name} names {string.Join(", ", names)}";
        if (e.ValueKind != JsonValueKind.String)
        {
            throw r.Fail(at, $"expected {expected}, found {ValueReading.Found(e)}");
        }
        string text = e.GetString()!;
        // Enum.Parse would also take digits such as "3", so the text must be a declared name
        // before it gets there.
        if (Array.IndexOf(names, text) >= 0)
        {
            return Enum.Parse(type, text);
        }
        if (flags && text.Length > 0)
        {
            ulong bits = 0;
            foreach (string part in text.Split(','))
            {
                string name = part.Trim();
                // An empty part, as in "A,", is no name either and refuses the whole text.
                if (Array.IndexOf(names, name) < 0)
                {
                    throw r.Fail(at, $"expected {expected}, found \"{text}\"");
                }
                // Names worth 1 and 2 give 3; a name listed twice changes nothing.
                bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }
        throw r.Fail(at, $"expected {expected}, found \"{text}\"");
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        Type type = s.Type;
        string text = value.ToString()!;
        string[] names = Enum.GetNames(type);
        // ToString gives digits for a value the names do not cover, and digits fail this test; so
        // does a flags value of 0 in a type without a name for 0.
        bool named = type.IsDefined(typeof(FlagsAttribute), false)
            ? text.Split(", ").All(p => Array.IndexOf(names, p) >= 0)
            : Array.IndexOf(names, text) >= 0;
        return named ? JsonValue.Create(text) : throw w.Fail(at, $"{type.Name} has no name for the value {text}; files hold enums by name");
    }
}
