using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// Turns one scene, template or asset into the JSON tree of its file: its objects, components and transforms and
/// the ids that name them. Members come in a fixed order, the values' codecs write the fields (see
/// <see cref="FieldValues"/>), and ids are written for everything that had one in the file it came from and for
/// everything referred to.
/// </summary>
internal sealed class FileWriter : ValueWriting
{
    private readonly TypeRegistry registry;
    private readonly HashSet<object> inFile = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> usedIds = new(StringComparer.Ordinal);
    private readonly Dictionary<object, JsonObject> nodes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> order = new();
    private readonly LayerTable? layers;
    private int nextId;

    public FileWriter(TypeRegistry registry, string file, Dictionary<Type, JsonNode?[]?> defaults, LayerTable? layers)
        : base(file, defaults)
    {
        this.registry = registry;
        this.layers = layers;
    }

    public static JsonObject Head(string kind) => new()
    {
        [DataFormat.FORMAT_VERSION_KEY] = DataFormat.VERSION,
        [DataFormat.KIND_KEY] = kind,
    };

    // ---- objects --------------------------------------------------------------------------------

    /// <summary>Notes every object and component of the trees, keeping the ids they were loaded with.</summary>
    public void Enlist(IEnumerable<SceneObject> roots)
    {
        foreach (SceneObject root in roots)
        {
            EnlistTree(root);
        }
    }

    private void EnlistTree(SceneObject o)
    {
        Enlist(o);
        foreach (Component c in o.Components)
        {
            if (!c.destroyed)
            {
                Enlist(c);
            }
        }
        foreach (Transform child in o.Transform.Children)
        {
            if (child.Owner.IsAlive)
            {
                EnlistTree(child.Owner);
            }
        }
    }

    private void Enlist(object thing)
    {
        inFile.Add(thing);
        order.Add(thing);
        string? id = FileOrigins.IdOf(thing);
        // Two loaded files may have used the same id; the later thing gets a fresh one if anything needs it.
        if (id is not null && usedIds.Add(id))
        {
            ids[thing] = id;
        }
    }

    public JsonObject Object(SceneObject o, JsonTrail at)
    {
        var node = new JsonObject { ["name"] = o.Name };
        nodes[o] = node;
        if (o.Tag != SceneObject.UNTAGGED)
        {
            node["tag"] = o.Tag;
        }
        if (o.Layer != 0)
        {
            string? name = layers?.NameOf(o.Layer);
            node["layer"] = string.IsNullOrEmpty(name) ? JsonValue.Create(o.Layer) : JsonValue.Create(name);
        }
        if (!o.IsActive)
        {
            node["active"] = false;
        }
        JsonObject? transform = Transform(o.Transform, at.Key("transform"));
        if (transform is not null)
        {
            node["transform"] = transform;
        }
        var components = new JsonArray();
        foreach (Component c in o.Components)
        {
            if (!c.destroyed)
            {
                components.Add(Component(c, at.Key("components").Index(components.Count)));
            }
        }
        if (components.Count > 0)
        {
            node["components"] = components;
        }
        var children = new JsonArray();
        foreach (Transform child in o.Transform.Children)
        {
            if (child.Owner.IsAlive)
            {
                children.Add(Object(child.Owner, at.Key("children").Index(children.Count)));
            }
        }
        if (children.Count > 0)
        {
            node["children"] = children;
        }
        return node;
    }

    private JsonObject? Transform(Transform t, JsonTrail at)
    {
        var node = new JsonObject();
        if (t.LocalPosition != Vector3.Zero)
        {
            node["position"] = VectorCodec.WriteVector3(t.LocalPosition, at.Key("position"), this);
        }
        Quaternion q = t.LocalRotation;
        if (q != Quaternion.Identity)
        {
            if (RotationCodec.ExactEuler(q) is { } degrees)
            {
                node["euler"] = VectorCodec.WriteVector3(degrees, at.Key("euler"), this);
            }
            else
            {
                node["rotation"] = RotationCodec.WriteQuaternion(q, at.Key("rotation"), this);
            }
        }
        if (t.LocalScale != Vector3.One)
        {
            node["scale"] = VectorCodec.WriteVector3(t.LocalScale, at.Key("scale"), this);
        }
        return node.Count == 0 ? null : node;
    }

    private JsonObject Component(Component c, JsonTrail at)
    {
        Type type = c.GetType();
        string name = registry.NameOf(type)
            ?? throw Fail(at.Key("type"), $"{type.FullName} is not in the type registry; files can only name registered types");
        var node = new JsonObject { ["type"] = name };
        nodes[c] = node;
        if (!c.Enabled)
        {
            node["enabled"] = false;
        }
        JsonObject fields = FieldValues.Write(c, at.Key("fields"), this, defaultsToo: false);
        if (fields.Count > 0)
        {
            node["fields"] = fields;
        }
        return node;
    }

    /// <summary>Puts each id first in its object's node, once every reference has been seen.</summary>
    public void WriteIds()
    {
        foreach (object thing in order)
        {
            if (ids.TryGetValue(thing, out string? id) && nodes.TryGetValue(thing, out JsonObject? node))
            {
                node.Insert(0, "id", id);
            }
        }
    }

    /// <summary>Lets the written things keep their ids, so that the next save of them writes the same ones.</summary>
    public void RememberIds()
    {
        foreach ((object thing, string id) in ids)
        {
            FileOrigins.RememberId(thing, id);
        }
    }

    private string IdFor(object thing)
    {
        if (EncodingDefaults)
        {
            return "";
        }
        if (ids.TryGetValue(thing, out string? id))
        {
            return id;
        }
        do
        {
            id = (++nextId).ToString(CultureInfo.InvariantCulture);
        }
        while (!usedIds.Add(id));
        ids[thing] = id;
        return id;
    }

    // ---- the file's graph, as values see it ------------------------------------------------------

    public override JsonNode? Reference(ValueShape s, object value, JsonTrail at)
    {
        if (value is ILiving living && !living.IsAlive)
        {
            // A destroyed thing is absent to every reader, so the field reads as empty.
            return null;
        }
        SceneObject owner = value switch
        {
            SceneObject o => o,
            Transform t => t.Owner,
            _ => ((Component)value).Owner,
        };
        object target = value is Transform ? owner : value;
        if (inFile.Contains(target))
        {
            return new JsonObject { ["ref"] = IdFor(target) };
        }
        string? templatePath = owner.Transform.Parent is null ? FileOrigins.TemplatePathOf(owner) : null;
        if (templatePath is not null && (value is not Component c || FirstOfType(owner, s.Type) == c))
        {
            return new JsonObject { ["template"] = templatePath };
        }
        throw Fail(at, $"this refers to '{owner.Name}', which is neither in this file nor the root of a template loaded from a file");
    }

    private static Component? FirstOfType(SceneObject o, Type type) => o.Components.FirstOrDefault(type.IsInstanceOfType);

    public override string CallTarget(object? target, string method, JsonTrail at)
    {
        if (target is null || !inFile.Contains(target))
        {
            throw Fail(at, $"the call of '{method}' targets {(target is null ? "nothing" : $"'{target}'")}, which is not in this file; a file can only call its own objects and components");
        }
        return IdFor(target);
    }
}
