using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// Turns one scene, template or asset into the JSON tree of its file. Members come in a fixed order (fields in
/// declaration order), values equal to a new component's are left out, and ids are written for everything
/// that had one in the file it came from and for everything referred to.
/// </summary>
internal sealed class FileWriter
{
    private readonly TypeRegistry registry;
    private readonly string file;
    private readonly HashSet<object> inFile = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> usedIds = new(StringComparer.Ordinal);
    private readonly Dictionary<object, JsonObject> nodes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> order = new();
    private readonly HashSet<object> recordsOpen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, JsonNode?[]?> defaults;
    private readonly LayerTable? layers;
    private int nextId;
    private bool encodingDefaults;

    public FileWriter(TypeRegistry registry, string file, Dictionary<Type, JsonNode?[]?> defaults, LayerTable? layers)
    {
        this.registry = registry;
        this.file = file;
        this.defaults = defaults;
        this.layers = layers;
    }

    private DataFileException Fail(JsonTrail at, string problem) => new(file, at.ToString(), problem);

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
            node["position"] = Floats(at.Key("position"), t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        }
        Quaternion q = t.LocalRotation;
        if (q != Quaternion.Identity)
        {
            if (ExactEuler(q) is { } degrees)
            {
                node["euler"] = Floats(at.Key("euler"), degrees.X, degrees.Y, degrees.Z);
            }
            else
            {
                node["rotation"] = Floats(at.Key("rotation"), q.X, q.Y, q.Z, q.W);
            }
        }
        if (t.LocalScale != Vector3.One)
        {
            node["scale"] = Floats(at.Key("scale"), t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        }
        return node.Count == 0 ? null : node;
    }

    /// <summary>Degrees that give back exactly this rotation, or null: angles read better, but never at a cost in precision.</summary>
    private static Vector3? ExactEuler(Quaternion q)
    {
        Vector3 degrees = Euler.FromRotation(q);
        return FileReader.FromDegrees(degrees) == q ? degrees : null;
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
        JsonObject fields = Fields(c, at.Key("fields"), defaultsToo: false);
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
        if (encodingDefaults)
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

    // ---- fields ---------------------------------------------------------------------------------

    /// <summary>The editable fields of a component or asset; those equal to a new instance's are left out.</summary>
    public JsonObject Fields(object holder, JsonTrail at, bool defaultsToo)
    {
        Type type = holder.GetType();
        FieldPlan plan = FieldPlan.Of(type);
        if (plan.Unfit is not null)
        {
            throw Fail(at, plan.Unfit);
        }
        JsonNode?[]? fresh = defaultsToo ? null : DefaultsOf(type, plan);
        var node = new JsonObject();
        for (int i = 0; i < plan.Fields.Count; i++)
        {
            PlanField f = plan.Fields[i];
            JsonNode? value = Value(f.Shape, f.Field.GetValue(holder), at.Key(f.Field.Name));
            if (fresh is not null && JsonNode.DeepEquals(value, fresh[i]))
            {
                continue;
            }
            node[f.Field.Name] = value;
        }
        return node;
    }

    private JsonNode?[]? DefaultsOf(Type type, FieldPlan plan)
    {
        if (defaults.TryGetValue(type, out JsonNode?[]? known))
        {
            return known;
        }
        JsonNode?[]? values;
        try
        {
            encodingDefaults = true;
            object fresh = Activator.CreateInstance(type)!;
            values = plan.Fields.Select(f => Value(f.Shape, f.Field.GetValue(fresh), JsonTrail.Root)).ToArray();
        }
        catch (DataFileException)
        {
            // A default with no written form (NaN, say): every field is written out instead.
            values = null;
        }
        finally
        {
            encodingDefaults = false;
        }
        defaults[type] = values;
        return values;
    }

    private JsonNode? Value(ValueShape s, object? value, JsonTrail at)
    {
        if (s.Unfit is not null)
        {
            throw Fail(at, $"{ValueShape.Describe(s.Type)} cannot be held in files: {s.Unfit}");
        }
        if (value is null)
        {
            return null;
        }
        switch (s.Kind)
        {
            case ValueKind.Boolean:
                return JsonValue.Create((bool)value);
            case ValueKind.Integer:
                return value is ulong u ? JsonValue.Create(u) : JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ValueKind.Single:
                return Number(at, (float)value);
            case ValueKind.Double:
                return double.IsFinite((double)value) ? JsonValue.Create((double)value) : throw Fail(at, $"{value} has no form in JSON; expected a finite number");
            case ValueKind.Text:
                return JsonValue.Create((string)value);
            case ValueKind.Enumeration:
                return EnumName(s.Type, value, at);
            case ValueKind.Vector2:
                var v2 = (Vector2)value;
                return Floats(at, v2.X, v2.Y);
            case ValueKind.Vector3:
                var v3 = (Vector3)value;
                return Floats(at, v3.X, v3.Y, v3.Z);
            case ValueKind.Vector4:
                var v4 = (Vector4)value;
                return Floats(at, v4.X, v4.Y, v4.Z, v4.W);
            case ValueKind.Rotation:
                var q = (Quaternion)value;
                return ExactEuler(q) is { } degrees
                    ? new JsonObject { ["euler"] = Floats(at.Key("euler"), degrees.X, degrees.Y, degrees.Z) }
                    : Floats(at, q.X, q.Y, q.Z, q.W);
            case ValueKind.Colour:
                return Colour((Rgba)value, at);
            case ValueKind.Cell:
                var cell = (Int2)value;
                return new JsonArray(cell.X, cell.Y);
            case ValueKind.Array or ValueKind.List:
                var array = new JsonArray();
                foreach (object? item in (IList)value)
                {
                    array.Add(Value(s.Element!, item, at.Index(array.Count)));
                }
                return array;
            case ValueKind.Nullable:
                return Value(s.Element!, value, at);
            case ValueKind.Record:
                return Record(s, value, at);
            case ValueKind.ObjectReference or ValueKind.TransformReference or ValueKind.ComponentReference:
                return Reference(s, value, at);
            case ValueKind.AssetReference:
                var asset = (Asset)value;
                return asset.sourcePath is { } path
                    ? new JsonObject { ["asset"] = path }
                    : throw Fail(at, $"the {asset.GetType().Name} asset has no file; save it as a file before naming it");
            case ValueKind.Events:
                return Events((EventList)value, at);
            default:
                throw Fail(at, $"{ValueShape.Describe(s.Type)} cannot be held in files");
        }
    }

    private JsonNode Number(JsonTrail at, float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : throw Fail(at, $"{f} has no form in JSON; expected a finite number");

    private JsonArray Floats(JsonTrail at, params float[] values)
    {
        var array = new JsonArray();
        for (int i = 0; i < values.Length; i++)
        {
            array.Add(Number(at.Index(i), values[i]));
        }
        return array;
    }

    private JsonNode Colour(Rgba c, JsonTrail at)
    {
        string hex = c.ToHex();
        if (Rgba.TryParseHex(hex, out Rgba back) && back == c)
        {
            return JsonValue.Create(hex);
        }
        return c.A == 1f ? Floats(at, c.R, c.G, c.B) : Floats(at, c.R, c.G, c.B, c.A);
    }

    private JsonNode EnumName(Type type, object value, JsonTrail at)
    {
        string text = value.ToString()!;
        string[] names = Enum.GetNames(type);
        bool named = type.IsDefined(typeof(FlagsAttribute), false)
            ? text.Split(", ").All(p => Array.IndexOf(names, p) >= 0)
            : Array.IndexOf(names, text) >= 0;
        return named ? JsonValue.Create(text) : throw Fail(at, $"{type.Name} has no name for the value {text}; files hold enums by name");
    }

    private JsonObject Record(ValueShape s, object value, JsonTrail at)
    {
        if (!s.Type.IsValueType && !recordsOpen.Add(value))
        {
            throw Fail(at, $"this {s.Type.Name} contains itself; files hold trees of records, not loops");
        }
        try
        {
            return Fields(value, at, defaultsToo: true);
        }
        finally
        {
            recordsOpen.Remove(value);
        }
    }

    private JsonNode? Reference(ValueShape s, object value, JsonTrail at)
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

    private JsonArray Events(EventList list, JsonTrail at)
    {
        var calls = new JsonArray();
        foreach (EventCall call in list.calls)
        {
            JsonTrail here = at.Index(calls.Count);
            object? target = call.target;
            if (target is null || !inFile.Contains(target))
            {
                throw Fail(here.Key("target"), $"the call of '{call.method}' targets {(target is null ? "nothing" : $"'{target}'")}, which is not in this file; a file can only call its own objects and components");
            }
            var node = new JsonObject { ["target"] = IdFor(target), ["method"] = call.method };
            MethodInfo m;
            try
            {
                // A call the loader would refuse is refused here, before it reaches a file.
                m = EventList.Resolve(target.GetType(), call.method, call.argument?.GetType());
            }
            catch (InvalidOperationException e)
            {
                throw Fail(here.Key("method"), e.Message);
            }
            if (call.argument is not null)
            {
                node["argument"] = Value(ValueShape.Of(m.GetParameters()[0].ParameterType), call.argument, here.Key("argument"));
            }
            calls.Add(node);
        }
        return calls;
    }
}
