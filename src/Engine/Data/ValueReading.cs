using System.Text.Json;
using Kiln.Core;
using Kiln.Services;

namespace Kiln.Data;

/// <summary>
/// What a value's codec needs of the file it is read from: the file's name for messages, the things the file's ids
/// name, and the templates and assets it names by path. The small readers that every part of a file uses are here
/// too, so that the objects of a file and the values in it fail with the same words.
/// </summary>
internal abstract class ValueReading
{
    protected ValueReading(string file)
    {
        File = file;
    }

    /// <summary>The file's full path, for messages.</summary>
    public string File { get; }

    public DataFileException Fail(JsonTrail at, string problem) => new(File, at.ToString(), problem);

    /// <summary>The object, transform or component that <paramref name="id"/> names in this file, as the shape wants it.</summary>
    public abstract object Named(ValueShape s, string id, JsonTrail at);

    /// <summary>The object or component of this file that a call's target id names.</summary>
    public abstract object CallTarget(string id, JsonTrail at);

    /// <summary>The template a file names by its path, loaded (once) by the loader.</summary>
    public abstract SceneObject Template(string path, JsonTrail at);

    /// <summary>A link to the template a file names by its path, checked to be there and read when first used.</summary>
    public abstract TemplateLink TemplateLink(string path, JsonTrail at);

    /// <summary>The asset a file names by its path, loaded (once) by the loader.</summary>
    public abstract Asset Asset(string path, JsonTrail at);

    public string RequiredText(JsonElement e, string key, JsonTrail at)
    {
        if (!e.TryGetProperty(key, out JsonElement v))
        {
            throw Fail(at, $"the key \"{key}\" is missing; expected a string");
        }
        return NonEmptyText(v, at.Key(key), "a string");
    }

    public string NonEmptyText(JsonElement e, JsonTrail at, string what)
    {
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } text)
        {
            throw Fail(at, $"expected {what} (a non-empty string), found {Found(e)}");
        }
        return text;
    }

    public bool Bool(JsonElement e, JsonTrail at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(at, $"expected true or false, found {Found(e)}"),
    };

    public DataFileException UnknownKey(JsonTrail at, string key, string where, IEnumerable<string> known) =>
        Fail(at.Key(key), $"unknown key '{key}' in {where}; expected one of: {string.Join(", ", known)}");

    /// <summary>What was found instead, for a message: "the string \"abc\"", "an array of 2".</summary>
    public static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Clip(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Clip(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
