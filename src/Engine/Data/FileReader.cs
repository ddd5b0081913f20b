using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Kiln;

/// <summary>
/// Reads one scene, template or asset file. Objects and components are made in a first pass, so that fields
/// filled in the second pass can refer to any of them by id, forwards or backwards.
/// </summary>
internal sealed class FileReader
{
    private static readonly string[] objectKeys = { "id", "name", "tag", "layer", "active", "transform", "components", "children" };
    private static readonly string[] componentKeys = { "id", "type", "enabled", "fields" };
    private static readonly string[] transformKeys = { "position", "rotation", "euler", "scale" };
    private static readonly string[] callKeys = { "target", "method", "argument" };

    private readonly DataLoader loader;
    private readonly bool holdsObjects;
    private readonly Dictionary<string, object> things = new(StringComparer.Ordinal);
    private readonly List<(object Holder, FieldPlan Plan, JsonElement Fields, JsonTrail At)> pending = new();

    public FileReader(DataLoader loader, string file, bool holdsObjects)
    {
        this.loader = loader;
        File = file;
        this.holdsObjects = holdsObjects;
    }

    /// <summary>The file's full path, for messages.</summary>
    public string File { get; }

    public DataFileException Fail(JsonTrail at, string problem) => new(File, at.ToString(), problem);

    /// <summary>A layer by its name in the layers file, or by its number.</summary>
    private int Layer(JsonElement value, JsonTrail at)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && number is >= 0 and < LayerTable.COUNT)
        {
            return number;
        }
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } name)
        {
            int index = loader.Layers.IndexOf(name);
            return index >= 0
                ? index
                : throw Fail(at, $"there is no layer named '{name}'; the layers file names {string.Join(", ", loader.Layers.Names)}");
        }
        throw Fail(at, $"expected a layer name or a number from 0 to {LayerTable.COUNT - 1}, found {Found(value)}");
    }

    // ---- the document ---------------------------------------------------------------------------

    /// <summary>Checks the format version and kind, and that no key outside <paramref name="keys"/> appears.</summary>
    public void ReadHead(JsonElement root, string kind, params string[] keys)
    {
        JsonTrail at = JsonTrail.Root;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected an object with \"{DataFormat.FORMAT_VERSION_KEY}\" and \"{DataFormat.KIND_KEY}\", found {Found(root)}");
        }
        if (!root.TryGetProperty(DataFormat.FORMAT_VERSION_KEY, out JsonElement version))
        {
            throw Fail(at, $"the key \"{DataFormat.FORMAT_VERSION_KEY}\" is missing; expected {DataFormat.VERSION}");
        }
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
        {
            throw Fail(at.Key(DataFormat.FORMAT_VERSION_KEY), $"expected the whole number {DataFormat.VERSION}, found {Found(version)}");
        }
        if (v != DataFormat.VERSION)
        {
            throw Fail(at.Key(DataFormat.FORMAT_VERSION_KEY), v > DataFormat.VERSION
                ? $"the file was written in format {v}, newer than this build reads ({DataFormat.VERSION})"
                : $"there is no format {v}; expected {DataFormat.VERSION}");
        }
        string actual = RequiredText(root, DataFormat.KIND_KEY, at);
        if (actual != kind)
        {
            throw Fail(at.Key(DataFormat.KIND_KEY), $"expected a {kind} file, found \"{actual}\"");
        }
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name != DataFormat.FORMAT_VERSION_KEY && p.Name != DataFormat.KIND_KEY && Array.IndexOf(keys, p.Name) < 0)
            {
                throw UnknownKey(at, p.Name, "a " + kind + " file", keys.Prepend(DataFormat.KIND_KEY).Prepend(DataFormat.FORMAT_VERSION_KEY));
            }
        }
    }

    public List<SceneObject> ReadObjectList(JsonElement root, string key)
    {
        JsonTrail at = JsonTrail.Root.Key(key);
        if (!root.TryGetProperty(key, out JsonElement list))
        {
            throw Fail(JsonTrail.Root, $"the key \"{key}\" is missing; expected an array of objects");
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected an array of objects, found {Found(list)}");
        }
        var roots = new List<SceneObject>(list.GetArrayLength());
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            roots.Add(ReadObject(e, at.Index(i++)));
        }
        return roots;
    }

    public SceneObject ReadRootObject(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement e))
        {
            throw Fail(JsonTrail.Root, $"the key \"{key}\" is missing; expected the root object");
        }
        return ReadObject(e, JsonTrail.Root.Key(key));
    }

    public Asset ReadAsset(JsonElement root, string? relativePath, Action<Asset> madeBeforeFields)
    {
        JsonTrail at = JsonTrail.Root;
        string name = RequiredText(root, "type", at);
        Type? type = loader.Registry.Find(name);
        if (type is null || !typeof(Asset).IsAssignableFrom(type))
        {
            throw Fail(at.Key("type"), $"unknown asset type '{name}'; registered asset types: {Listing(loader.Registry.NamesOf(typeof(Asset)))}");
        }
        FieldPlan plan = FieldPlan.Of(type);
        if (plan.Unfit is not null)
        {
            throw Fail(at, plan.Unfit);
        }
        var asset = (Asset)Activator.CreateInstance(type)!;
        asset.sourcePath = relativePath;
        madeBeforeFields(asset);
        if (root.TryGetProperty("fields", out JsonElement fields))
        {
            pending.Add((asset, plan, fields, at.Key("fields")));
        }
        return asset;
    }

    /// <summary>The second pass: every field value, now that every id of the file is known.</summary>
    public void FillFields()
    {
        foreach ((object holder, FieldPlan plan, JsonElement fields, JsonTrail at) in pending)
        {
            ReadFields(holder, plan, fields, at);
        }
        pending.Clear();
    }

    // ---- objects ------------------------------------------------------------------------------------

    private SceneObject ReadObject(JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected an object (with \"name\", \"components\", \"children\"...), found {Found(e)}");
        }
        SceneObject o = SceneObject.CreateTemplate(RequiredText(e, "name", at));
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonTrail here = at.Key(p.Name);
            switch (p.Name)
            {
                case "id":
                    Claim(p.Value, here, o);
                    break;
                case "name":
                    break;
                case "tag":
                    o.Tag = NonEmptyText(p.Value, here, "a tag");
                    break;
                case "layer":
                    o.Layer = Layer(p.Value, here);
                    break;
                case "active":
                    o.SetActiveSilently(Bool(p.Value, here));
                    break;
                case "transform":
                    ReadTransform(o.Transform, p.Value, here);
                    break;
                case "components":
                    ReadComponents(o, p.Value, here);
                    break;
                case "children":
                    ReadChildren(o, p.Value, here);
                    break;
                default:
                    throw UnknownKey(at, p.Name, "an object", objectKeys);
            }
        }
        return o;
    }

    private void ReadChildren(SceneObject o, JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected an array of child objects, found {Found(e)}");
        }
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            SceneObject child = ReadObject(c, at.Index(i++));
            o.Transform.AttachChildUnchecked(child.Transform);
        }
    }

    private void ReadTransform(Transform t, JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected an object with \"position\", \"rotation\" or \"euler\", \"scale\", found {Found(e)}");
        }
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        Vector3 scale = Vector3.One;
        bool turned = false;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonTrail here = at.Key(p.Name);
            switch (p.Name)
            {
                case "position":
                    position = Vector3Of(p.Value, here);
                    break;
                case "scale":
                    scale = Vector3Of(p.Value, here);
                    break;
                case "rotation" or "euler":
                    if (turned)
                    {
                        throw Fail(here, "give the rotation once: either \"rotation\" (a quaternion) or \"euler\" (degrees)");
                    }
                    turned = true;
                    rotation = p.Name == "euler" ? FromDegrees(Vector3Of(p.Value, here)) : QuaternionOf(p.Value, here);
                    break;
                default:
                    throw UnknownKey(at, p.Name, "a transform", transformKeys);
            }
        }
        t.SetLocalUnchecked(position, rotation, scale);
    }

    private void ReadComponents(SceneObject o, JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected an array of components, found {Found(e)}");
        }
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            ReadComponent(o, c, at.Index(i++));
        }
    }

    private void ReadComponent(SceneObject o, JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected a component object with \"type\", found {Found(e)}");
        }
        string name = RequiredText(e, "type", at);
        Type? type = loader.Registry.Find(name);
        if (type is null || !typeof(Component).IsAssignableFrom(type))
        {
            throw Fail(at.Key("type"), $"unknown component type '{name}'; registered component types: {Listing(loader.Registry.NamesOf(typeof(Component)))}");
        }
        FieldPlan plan = FieldPlan.Of(type);
        if (plan.Unfit is not null)
        {
            throw Fail(at, plan.Unfit);
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.AttachTo(o);
        o.AddDetached(c);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonTrail here = at.Key(p.Name);
            switch (p.Name)
            {
                case "id":
                    Claim(p.Value, here, c);
                    break;
                case "type":
                    break;
                case "enabled":
                    c.SetEnabledSilently(Bool(p.Value, here));
                    break;
                case "fields":
                    pending.Add((c, plan, p.Value, here));
                    break;
                default:
                    throw UnknownKey(at, p.Name, "a component", componentKeys);
            }
        }
    }

    private void Claim(JsonElement e, JsonTrail at, object thing)
    {
        string id = NonEmptyText(e, at, "an id");
        if (!things.TryAdd(id, thing))
        {
            throw Fail(at, $"the id '{id}' is already used in this file by '{Describe(things[id])}'; ids must be unique within a file");
        }
        FileOrigins.RememberId(thing, id);
    }

    // ---- fields and values ----------------------------------------------------------------------------

    private void ReadFields(object target, FieldPlan plan, JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected an object of {plan.Holder.Name} field values, found {Found(e)}");
        }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonTrail here = at.Key(p.Name);
            PlanField f = plan.Find(p.Name)
                ?? throw Fail(here, $"{plan.Holder.Name} has no editable field '{p.Name}'; its fields are: {plan.KnownNames}");
            // Only a record starts from the value already there; reading it for anything else would only box.
            object? current = f.Shape.Kind == ValueKind.Record ? f.Field.GetValue(target) : null;
            f.Field.SetValue(target, ReadValue(f.Shape, p.Value, here, current));
        }
    }

    private object? ReadValue(ValueShape s, JsonElement e, JsonTrail at, object? current)
    {
        Type type = s.Type;
        if (s.Unfit is not null)
        {
            throw Fail(at, $"{ValueShape.Describe(type)} cannot be held in files: {s.Unfit}");
        }
        if (e.ValueKind == JsonValueKind.Null)
        {
            // An event list given as null is an empty one, so raising it does nothing.
            if (s.Kind == ValueKind.Events)
            {
                return new EventList();
            }
            if (type.IsValueType && s.Kind != ValueKind.Nullable)
            {
                throw Fail(at, $"expected {Expected(s)}, found null");
            }
            return null;
        }
        switch (s.Kind)
        {
            case ValueKind.Boolean:
                return Bool(e, at);
            case ValueKind.Integer:
                return Integer(e, at, type);
            case ValueKind.Single:
                return Single(e, at);
            case ValueKind.Double:
                return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)
                    ? d
                    : throw Fail(at, $"expected a number, found {Found(e)}");
            case ValueKind.Text:
                return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Fail(at, $"expected a string, found {Found(e)}");
            case ValueKind.Enumeration:
                return EnumOf(e, at, type);
            case ValueKind.Vector2:
                float[] v2 = Floats(e, at, 2, "[x, y]");
                return new Vector2(v2[0], v2[1]);
            case ValueKind.Vector3:
                return Vector3Of(e, at);
            case ValueKind.Vector4:
                float[] v4 = Floats(e, at, 4, "[x, y, z, w]");
                return new Vector4(v4[0], v4[1], v4[2], v4[3]);
            case ValueKind.Rotation:
                return QuaternionOf(e, at);
            case ValueKind.Colour:
                return ColourOf(e, at);
            case ValueKind.Cell:
                return CellOf(e, at);
            case ValueKind.Array:
                return ArrayOf(s, e, at);
            case ValueKind.List:
                return ListOf(s, e, at);
            case ValueKind.Nullable:
                return ReadValue(s.Element!, e, at, null);
            case ValueKind.Record:
                return RecordOf(s, e, at, current);
            case ValueKind.ObjectReference or ValueKind.TransformReference or ValueKind.ComponentReference or ValueKind.AssetReference:
                return ReferenceOf(s, e, at);
            case ValueKind.Events:
                return EventsOf(e, at);
            default:
                throw Fail(at, $"{ValueShape.Describe(type)} cannot be held in files");
        }
    }

    private static readonly Dictionary<Type, (long Min, ulong Max)> integerRanges = new()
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

    private object Integer(JsonElement e, JsonTrail at, Type type)
    {
        (long min, ulong max) = integerRanges[type];
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out long l) && l >= min && (l < 0 || (ulong)l <= max))
            {
                return Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            }
            if (type == typeof(ulong) && e.TryGetUInt64(out ulong u))
            {
                return u;
            }
        }
        throw Fail(at, $"expected a whole number from {min} to {max} ({ValueShape.Describe(type)}), found {Found(e)}");
    }

    private float Single(JsonElement e, JsonTrail at) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)
            ? f
            : throw Fail(at, $"expected a number (float), found {Found(e)}");

    private bool Bool(JsonElement e, JsonTrail at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(at, $"expected true or false, found {Found(e)}"),
    };

    private object EnumOf(JsonElement e, JsonTrail at, Type type)
    {
        string[] names = Enum.GetNames(type);
        string expected = type.IsDefined(typeof(FlagsAttribute), false)
            ? $"names of {type.Name} joined by \", \" (from {string.Join(", ", names)})"
            : $"one of the {type.Name} names {string.Join(", ", names)}";
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Fail(at, $"expected {expected}, found {Found(e)}");
        }
        string text = e.GetString()!;
        if (Array.IndexOf(names, text) >= 0)
        {
            return Enum.Parse(type, text);
        }
        if (type.IsDefined(typeof(FlagsAttribute), false) && text.Length > 0)
        {
            ulong bits = 0;
            foreach (string part in text.Split(','))
            {
                string name = part.Trim();
                if (Array.IndexOf(names, name) < 0)
                {
                    throw Fail(at, $"expected {expected}, found \"{text}\"");
                }
                bits |= Convert.ToUInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }
        throw Fail(at, $"expected {expected}, found \"{text}\"");
    }

    private float[] Floats(JsonElement e, JsonTrail at, int count, string form)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw Fail(at, $"expected an array of {count} numbers {form}, found {Found(e)}");
        }
        var values = new float[count];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            values[i] = Single(x, at.Index(i));
            i++;
        }
        return values;
    }

    private Vector3 Vector3Of(JsonElement e, JsonTrail at)
    {
        float[] v = Floats(e, at, 3, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    private Quaternion QuaternionOf(JsonElement e, JsonTrail at)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (p.Name != "euler")
                {
                    throw UnknownKey(at, p.Name, "a rotation", new[] { "euler" });
                }
            }
            if (!e.TryGetProperty("euler", out JsonElement degrees))
            {
                throw Fail(at, "expected a quaternion [x, y, z, w] or {\"euler\": [x, y, z]} in degrees");
            }
            return FromDegrees(Vector3Of(degrees, at.Key("euler")));
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected a quaternion [x, y, z, w] or {{\"euler\": [x, y, z]}} in degrees, found {Found(e)}");
        }
        float[] q = Floats(e, at, 4, "[x, y, z, w] (a quaternion)");
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        float length = rotation.Length();
        if (MathF.Abs(length - 1f) > 1e-3f)
        {
            // Scaling it silently would make a save differ from the file it came from.
            throw Fail(at, $"expected a unit quaternion, found one of length {length}");
        }
        return rotation;
    }

    /// <summary>Degrees as a rotation, exactly as setting a transform's Euler angles in code gives it.</summary>
    internal static Quaternion FromDegrees(Vector3 degrees) => Quaternion.Normalize(Euler.ToRotation(degrees));

    private Rgba ColourOf(JsonElement e, JsonTrail at)
    {
        const string FORMS = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] with channels from 0 to 1";
        if (e.ValueKind == JsonValueKind.String)
        {
            return Rgba.TryParseHex(e.GetString()!, out Rgba hex) ? hex : throw Fail(at, $"expected {FORMS}, found \"{e.GetString()}\"");
        }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
        {
            throw Fail(at, $"expected {FORMS}, found {Found(e)}");
        }
        float[] c = Floats(e, at, e.GetArrayLength(), "[r, g, b, a]");
        return new Rgba(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private Int2 CellOf(JsonElement e, JsonTrail at)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[0].TryGetInt32(out int x)
            && e[1].ValueKind == JsonValueKind.Number && e[1].TryGetInt32(out int y))
        {
            return new Int2(x, y);
        }
        throw Fail(at, $"expected two whole numbers [x, y], found {Found(e)}");
    }

    private Array ArrayOf(ValueShape s, JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected an array of {ValueShape.Describe(s.Element!.Type)}, found {Found(e)}");
        }
        var array = Array.CreateInstance(s.Element!.Type, e.GetArrayLength());
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            array.SetValue(ReadValue(s.Element, x, at.Index(i), null), i);
            i++;
        }
        return array;
    }

    private IList ListOf(ValueShape s, JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected an array of {ValueShape.Describe(s.Element!.Type)}, found {Found(e)}");
        }
        var list = (IList)Activator.CreateInstance(s.Type)!;
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            list.Add(ReadValue(s.Element!, x, at.Index(i++), null));
        }
        return list;
    }

    private object RecordOf(ValueShape s, JsonElement e, JsonTrail at, object? current)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected an object of {s.Type.Name} fields, found {Found(e)}");
        }
        FieldPlan plan = s.Plan;
        if (plan.Unfit is not null)
        {
            throw Fail(at, plan.Unfit);
        }
        // Start from a duplicate of the code's default, so fields the file leaves out keep it and a default
        // instance shared between components is never written to.
        object record = current is null
            ? Activator.CreateInstance(s.Type)!
            : Copier.CopyValue(current, new Dictionary<object, object>())!;
        ReadFields(record, plan, e, at);
        return record;
    }

    private object? ReferenceOf(ValueShape s, JsonElement e, JsonTrail at)
    {
        string Forms() => s.Kind switch
        {
            ValueKind.ObjectReference or ValueKind.TransformReference => "{\"ref\": id} for an object of this file or {\"template\": path}",
            ValueKind.ComponentReference => $"{{\"ref\": id}} for a {s.Type.Name} of this file or {{\"template\": path}} for a template with one",
            _ => $"{{\"asset\": path}} for a {s.Type.Name} file",
        };
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected {Forms()}, found {Found(e)}");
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
            throw Fail(at, $"expected {Forms()}, found an object with {count} keys");
        }
        JsonTrail here = at.Key(only.Name);
        bool isAsset = s.Kind == ValueKind.AssetReference;
        switch (only.Name)
        {
            case "ref" when !isAsset:
                return InFile(s, NonEmptyText(only.Value, here, "an id"), here);
            case "template" when !isAsset:
                return FromTemplate(s, loader.TemplateFor(this, NonEmptyText(only.Value, here, "a path"), here), here);
            case "asset" when isAsset:
                Asset asset = loader.AssetFor(this, NonEmptyText(only.Value, here, "a path"), here);
                return s.Type.IsInstanceOfType(asset)
                    ? asset
                    : throw Fail(here, $"expected a {s.Type.Name} asset, found a {asset.GetType().Name} in '{asset.sourcePath}'");
            default:
                throw Fail(at, $"expected {Forms()}, found the key '{only.Name}'");
        }
    }

    private object InFile(ValueShape s, string id, JsonTrail at)
    {
        if (!holdsObjects)
        {
            throw Fail(at, "an asset file has no objects to refer to; name a template by {\"template\": path}");
        }
        if (!things.TryGetValue(id, out object? thing))
        {
            throw Fail(at, $"no object or component in this file has the id '{id}'");
        }
        switch (s.Kind)
        {
            case ValueKind.ObjectReference when thing is SceneObject:
                return thing;
            case ValueKind.TransformReference when thing is SceneObject o:
                return o.Transform;
            case ValueKind.ComponentReference when s.Type.IsInstanceOfType(thing):
                return thing;
        }
        string wanted = s.Kind == ValueKind.ComponentReference ? $"a {s.Type.Name} component" : "an object";
        throw Fail(at, $"expected the id of {wanted}; '{id}' is {Describe(thing)}");
    }

    private object FromTemplate(ValueShape s, SceneObject root, JsonTrail at)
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
        throw Fail(at, $"expected a template whose root object has a {s.Type.Name}; '{root.Name}' has none");
    }

    private EventList EventsOf(JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(at, $"expected an array of calls [{{\"target\": id, \"method\": name}}], found {Found(e)}");
        }
        var list = new EventList();
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            list.calls.Add(CallOf(c, at.Index(i++)));
        }
        return list;
    }

    private EventCall CallOf(JsonElement e, JsonTrail at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected a call {{\"target\": id, \"method\": name, \"argument\": value}}, found {Found(e)}");
        }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (Array.IndexOf(callKeys, p.Name) < 0)
            {
                throw UnknownKey(at, p.Name, "a call", callKeys);
            }
        }
        string id = RequiredText(e, "target", at);
        if (!holdsObjects)
        {
            throw Fail(at.Key("target"), "an asset file has no objects or components to call");
        }
        if (!things.TryGetValue(id, out object? target))
        {
            throw Fail(at.Key("target"), $"no object or component in this file has the id '{id}'");
        }
        string method = RequiredText(e, "method", at);
        bool hasArgument = e.TryGetProperty("argument", out JsonElement argument);
        MethodInfo m = CallableMethod(target.GetType(), method, hasArgument, at.Key("method"));
        object? value = null;
        if (hasArgument)
        {
            JsonTrail here = at.Key("argument");
            if (argument.ValueKind == JsonValueKind.Null)
            {
                throw Fail(here, "a call's argument must be a value; leave \"argument\" out for a call without one");
            }
            ValueShape shape = ValueShape.Of(m.GetParameters()[0].ParameterType);
            if (shape.Kind is ValueKind.Events or ValueKind.Unsupported)
            {
                throw Fail(here, $"{target.GetType().Name}.{method} takes {ValueShape.Describe(shape.Type)}, which a call cannot pass");
            }
            value = ReadValue(shape, argument, here, null);
        }
        return new EventCall { target = target, method = method, argument = value };
    }

    private MethodInfo CallableMethod(Type type, string method, bool hasArgument, JsonTrail at)
    {
        MethodInfo[] named = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method).ToArray();
        if (named.Length == 0)
        {
            throw Fail(at, $"{type.Name} has no public method '{method}'");
        }
        MethodInfo[] callable = named.Where(m => m.IsDefined(typeof(CallableAttribute), inherit: true) && !m.ContainsGenericParameters).ToArray();
        if (callable.Length == 0)
        {
            throw Fail(at, $"{type.Name}.{method} is not marked [Callable]; event lists may only call methods marked so");
        }
        MethodInfo[] fitting = callable.Where(m => m.GetParameters().Length == (hasArgument ? 1 : 0)).ToArray();
        if (fitting.Length == 0)
        {
            throw Fail(at, hasArgument
                ? $"{type.Name}.{method} takes no argument; leave \"argument\" out"
                : $"{type.Name}.{method} needs an argument; give it as \"argument\"");
        }
        if (fitting.Length > 1)
        {
            throw Fail(at, $"{type.Name} has {fitting.Length} callable '{method}' methods taking one argument; a file cannot choose between them");
        }
        return fitting[0];
    }

    // ---- small readers and messages -------------------------------------------------------------

    private string RequiredText(JsonElement e, string key, JsonTrail at)
    {
        if (!e.TryGetProperty(key, out JsonElement v))
        {
            throw Fail(at, $"the key \"{key}\" is missing; expected a string");
        }
        return NonEmptyText(v, at.Key(key), "a string");
    }

    private string NonEmptyText(JsonElement e, JsonTrail at, string what)
    {
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } text)
        {
            throw Fail(at, $"expected {what} (a non-empty string), found {Found(e)}");
        }
        return text;
    }

    private DataFileException UnknownKey(JsonTrail at, string key, string where, IEnumerable<string> known) =>
        Fail(at.Key(key), $"unknown key '{key}' in {where}; expected one of: {string.Join(", ", known)}");

    private static string Expected(ValueShape s) => s.Kind switch
    {
        ValueKind.Events => "an array of calls ([] for none)",
        _ => "a value of type " + ValueShape.Describe(s.Type),
    };

    internal static string Found(JsonElement e) => e.ValueKind switch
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

    private static string Describe(object thing) => thing switch
    {
        SceneObject o => $"the object '{o.Name}'",
        Component c => $"a {c.GetType().Name} on '{c.Owner.Name}'",
        _ => thing.ToString() ?? "?",
    };

    private static string Listing(IEnumerable<string> names)
    {
        List<string> all = names.ToList();
        if (all.Count == 0)
        {
            return "(none)";
        }
        return all.Count <= 40 ? string.Join(", ", all) : string.Join(", ", all.Take(40)) + $" and {all.Count - 40} more";
    }
}
