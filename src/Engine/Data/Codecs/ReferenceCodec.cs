using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Core;
using Kiln.Services;

namespace Kiln.Data.Codecs;

/// <summary>
/// References to an object, its transform or a component: {"ref": id} for one of the same file, {"template": path}
/// for the root of a template (or its first component of the type). The file's graph resolves both.
/// </summary>
internal sealed class ReferenceCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        JsonProperty only = OnlyKey(s, e, at, r);
        JsonTrail here = at.Key(only.Name);
        return only.Name switch
        {
            "ref" => r.Named(s, r.NonEmptyText(only.Value, here, "an id"), here),
            "template" => FromTemplate(s, r.Template(r.NonEmptyText(only.Value, here, "a path"), here), here, r),
            _ => throw r.Fail(at, $"expected {Forms(s)}, found the key '{only.Name}'"),
        };
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w) => w.Reference(s, value, at);

    /// <summary>The one key of a reference object ({"ref": ...}, {"asset": ...}).</summary>
    public static JsonProperty OnlyKey(ValueShape s, JsonElement e, JsonTrail at, ValueReading r)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw r.Fail(at, $"expected {Forms(s)}, found {ValueReading.Found(e)}");
        }
        JsonProperty only = default;
        int count = 0;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            only = p;
            count++;
        }
        if (count != 1)
        {
            throw r.Fail(at, $"expected {Forms(s)}, found an object with {count} keys");
        }
        return only;
    }

    /// <summary>The forms a reference of this shape takes, for a message.</summary>
    public static string Forms(ValueShape s) => s.Kind switch
    {
        ValueKind.ObjectReference or ValueKind.TransformReference or ValueKind.TemplateLink => "{\"ref\": id} for an object of this file or {\"template\": path}",
        ValueKind.ComponentReference => $"{{\"ref\": id}} for a {s.Type.Name} of this file or {{\"template\": path}} for a template with one",
        _ => $"{{\"asset\": path}} for a {s.Type.Name} file",
    };

    private static object FromTemplate(ValueShape s, SceneObject root, JsonTrail at, ValueReading r)
    {
        switch (s.Kind)
        {
            case ValueKind.ObjectReference:
                return root;
            case ValueKind.TransformReference:
                return root.Transform;
        }
        foreach (Component c in root.Components)
        {
            if (s.Type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        throw r.Fail(at, $"expected a template whose root object has a {s.Type.Name}; '{root.Name}' has none");
    }
}
