/*
 * Reads and writes links to templates, sharing the one-key check and the message wording with
 * ReferenceCodec. Unlike that codec, it asks for a link rather than the template's root object.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Services;

namespace Kiln.Data.Codecs;

/// <summary>A template named by its path, {"template": path}, as a reference to one is; read when first used.</summary>
internal sealed class TemplateLinkCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        JsonProperty only = ReferenceCodec.OnlyKey(s, e, at, r);
        // Problems with the value are placed at the key, while an unknown key is reported at the
        // object holding it.
        JsonTrail here = at.Key(only.Name);
        return only.Name switch
        {
            "template" => r.TemplateLink(r.NonEmptyText(only.Value, here, "a path"), here),
            "ref" => r.Named(s, r.NonEmptyText(only.Value, here, "an id"), here),
            _ => throw r.Fail(at, $"expected {ReferenceCodec.Forms(s)}, found the key '{only.Name}'"),
        };
    }

    /// <summary>
    /// Only the path is written, so a link whose Path is null fails.
    /// </summary>
    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) =>
        ((TemplateLink)value).Path is { } path ? new JsonObject { ["template"] = path }
            : throw w.Fail(at, "a template made in code has no file to name; save the template first");
}
