/*
 * Builds objects, components or an asset from the parsed JSON of one file, using two pieces of
 * shared state: the id map `things` and the queue `pending`. ReadHead checks the document's head
 * and top-level keys; then ReadObjectList, ReadRootObject or ReadAsset walks the tree, creating
 * instances, entering ids and queueing "fields" elements undecoded. FillFields has to come last:
 * it decodes the queue, and the value codecs call back into Named, CallTarget, Template,
 * TemplateLink and Asset to turn ids and paths into instances. Input that breaks a rule ends the
 * read with an exception from Fail that carries the place in the document.
 */
using System.Numerics;
using System.Text.Json;
using Kiln.Core;
using Kiln.Data.Codecs;
using Kiln.Services;

namespace Kiln.Data;

/// <summary>
/// Reads one scene, template or asset file: its head, its objects, components and transforms, and the ids that
/// name them. Objects and components are made in a first pass, so that fields filled in the second pass (by the
/// values' codecs, see <see cref="FieldValues"/>) can refer to any of them by id, forwards or backwards.
/// </summary>
internal sealed class FileReader : ValueReading
{
    /// <summary>
    /// These three lists only feed the UnknownKey messages; which keys are accepted is decided by
    /// the switches in ReadObject, ReadTransform and ReadComponent. A key added to a switch must be
    /// added here too, or the message will not offer it.
    /// </summary>
    private static readonly string[] objectKeys = { "id", "name", "tag", "layer", "active", "transform", "components", "children" };
    private static readonly string[] componentKeys = { "id", "type", "enabled", "fields" };
    private static readonly string[] transformKeys = { "position", "rotation", "euler", "scale" };

    private readonly DataLoader loader;
    /// <summary>
    /// False for a file without an object tree; Named and CallTarget then refuse an id with a
    /// message about asset files instead of reporting it as not found.
    /// </summary>
    private readonly bool holdsObjects;
    /// <summary>
    /// Objects and components share this one map, so a component cannot reuse the id of an object.
    /// Ids compare ordinally: "Door" and "door" are two ids.
    /// </summary>
    private readonly Dictionary<string, object> things = new(StringComparer.Ordinal);
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so the document must stay undisposed until
    /// FillFields has run.
    /// </summary>
    private readonly List<(object Holder, FieldPlan Plan, JsonElement Fields, JsonTrail At)> pending = new();

    public FileReader(DataLoader loader, string file, bool holdsObjects)
        : base(file)
    {
        this.loader = loader;
        this.holdsObjects = holdsObjects;
    }

    /// <summary>A layer by its name in the layers file, or by its number.</summary>
    private int Layer(JsonElement value, JsonTrail at)
    {
        // A fraction such as 2.5 fails TryGetInt32 and a number outside the range fails the
        // pattern; both drop through to the last throw, which states the range.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && number is >= 0 and < LayerTable.COUNT)
        {
            return number;
        }
        // A string is looked up as a name even when it holds digits, so "3" is not layer 3. An
        // empty string skips the lookup and gets the general message.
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
        // The kind is tested first because TryGetInt32 throws its own exception, without a trail,
        // on anything but a number.
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
        {
            throw Fail(at.Key(DataFormat.FORMAT_VERSION_KEY), $"expected the whole number {DataFormat.VERSION}, found {Found(version)}");
        }
        // The version is settled before the kind and the keys, so a file in a newer format is
        // reported as newer and not as having some unknown key.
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
                // The second Prepend lands in front of the first, so the message lists the format
                // version, then the kind, then the caller's keys.
                throw UnknownKey(at, p.Name, "a " + kind + " file", keys.Prepend(DataFormat.KIND_KEY).Prepend(DataFormat.FORMAT_VERSION_KEY));
            }
        }
    }

    /// <summary>
    /// An empty array is valid and gives an empty list, while a missing key is an error. The roots
    /// come back with their component fields still undecoded.
    /// </summary>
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

    /// <summary>
    /// Creates the asset and queues its fields. The callback receives the instance while its fields
    /// still hold their constructor values, so whatever the caller records there is in place before
    /// FillFields resolves any path.
    /// </summary>
    public Asset ReadAsset(JsonElement root, string? relativePath, Action<Asset> madeBeforeFields)
    {
        JsonTrail at = JsonTrail.Root;
        string name = RequiredText(root, "type", at);
        Type? type = loader.Registry.Find(name);
        // A registered name is not enough: a component's type name is refused here just like an
        // unknown one, since the cast below needs an Asset.
        if (type is null || !typeof(Asset).IsAssignableFrom(type))
        {
            throw Fail(at.Key("type"), $"unknown asset type '{name}'; registered asset types: {Listing(loader.Registry.NamesOf(typeof(Asset)))}");
        }
        // Checked even if the file gives no "fields", so a type with a field that files cannot
        // hold fails on its first use, whatever values are set.
        FieldPlan plan = FieldPlan.Of(type);
        if (plan.Unfit is not null)
        {
            throw Fail(at, plan.Unfit);
        }
        // Needs a public parameterless constructor. What it assigns is what remains for a field
        // the file leaves out, which matches DataWriter omitting values equal to the defaults.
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
        // Nothing called from this loop may add to `pending`, as changing a list while it is
        // enumerated throws. Clearing it afterwards makes a second call do nothing.
        foreach ((object holder, FieldPlan plan, JsonElement fields, JsonTrail at) in pending)
        {
            FieldValues.Read(holder, plan, fields, at, this);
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
        // Creation needs the name, so it is fetched ahead of the loop wherever it stands in the
        // object; the empty "name" case below merely keeps it from counting as unknown.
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

    /// <summary>
    /// Recurses through ReadObject, so a child arrives with its own subtree already built and is
    /// then attached, in file order.
    /// </summary>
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
                    position = VectorCodec.ReadVector3(p.Value, here, this);
                    break;
                case "scale":
                    scale = VectorCodec.ReadVector3(p.Value, here, this);
                    break;
                case "rotation" or "euler":
                    // "rotation" and "euler" set the same value, so without this flag the later
                    // one would silently win. A repeated key of either kind is caught as well.
                    if (turned)
                    {
                        throw Fail(here, "give the rotation once: either \"rotation\" (a quaternion) or \"euler\" (degrees)");
                    }
                    turned = true;
                    // Three degrees or a quaternion end up as one quaternion; the form used in the
                    // file is not kept.
                    rotation = p.Name == "euler"
                        ? RotationCodec.FromDegrees(VectorCodec.ReadVector3(p.Value, here, this))
                        : RotationCodec.ReadQuaternion(p.Value, here, this);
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
        // Attached before the keys are read, because Claim makes the component reachable through
        // `things` and Describe reads Owner.Name from what it finds there.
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
                    // The trail is queued with the value, so an error found later in FillFields
                    // still points to the right place, for example the fields of component 1 on
                    // object 0.
                    pending.Add((c, plan, p.Value, here));
                    break;
                default:
                    throw UnknownKey(at, p.Name, "a component", componentKeys);
            }
        }
    }

    /// <summary>
    /// Gives an id to one thing. TryAdd leaves the first owner in place, so the message can name
    /// it. The map belongs to this reader, so two files may use the same id. RememberId lets
    /// DataWriter write the id back when the thing is saved.
    /// </summary>
    private void Claim(JsonElement e, JsonTrail at, object thing)
    {
        string id = NonEmptyText(e, at, "an id");
        if (!things.TryAdd(id, thing))
        {
            throw Fail(at, $"the id '{id}' is already used in this file by '{Describe(things[id])}'; ids must be unique within a file");
        }
        FileOrigins.RememberId(thing, id);
    }

    // ---- the file's graph, as values see it ------------------------------------------------------

    public override object Named(ValueShape s, string id, JsonTrail at)
    {
        if (!holdsObjects)
        {
            throw Fail(at, "an asset file has no objects to refer to; name a template by {\"template\": path}");
        }
        if (!things.TryGetValue(id, out object? thing))
        {
            throw Fail(at, $"no object or component in this file has the id '{id}'");
        }
        // The id must fit both the kind of reference and the type of the thing found; a mismatch
        // leaves the switch and reaches the throw below.
        switch (s.Kind)
        {
            case ValueKind.ObjectReference when thing is SceneObject:
                return thing;
            // A transform has no id of its own in a file, so it is referred to by the id of its
            // object.
            case ValueKind.TransformReference when thing is SceneObject o:
                return o.Transform;
            // A derived type passes: a field declared with a base component type accepts the id of
            // any component that inherits from it.
            case ValueKind.ComponentReference when s.Type.IsInstanceOfType(thing):
                return thing;
        }
        // For example, a component's id in an object field reports that the id of an object was
        // expected and names the component and its owner.
        string wanted = s.Kind == ValueKind.ComponentReference ? $"a {s.Type.Name} component" : "an object";
        throw Fail(at, $"expected the id of {wanted}; '{id}' is {Describe(thing)}");
    }

    public override object CallTarget(string id, JsonTrail at)
    {
        if (!holdsObjects)
        {
            throw Fail(at, "an asset file has no objects or components to call");
        }
        // Unlike Named, this makes no check of kind: an object and a component are equally
        // acceptable, and the caller has to handle whichever owns the id.
        return things.TryGetValue(id, out object? target)
            ? target
            : throw Fail(at, $"no object or component in this file has the id '{id}'");
    }

    /// <summary>
    /// Paths go to the loader and not to `things`, so this and the two methods below work in asset
    /// files too. The reader and trail go along with the path.
    /// </summary>
    public override SceneObject Template(string path, JsonTrail at) => loader.TemplateFor(this, path, at);

    public override TemplateLink TemplateLink(string path, JsonTrail at) => loader.TemplateLinkFor(this, path, at);

    public override Asset Asset(string path, JsonTrail at) => loader.AssetFor(this, path, at);

    /// <summary>
    /// Used for error messages only. A component is told by its type and owner, as it may have no
    /// name to show.
    /// </summary>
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
        // Caps the message at 40 names: 43 registered types give the first 40 followed by "and 3
        // more".
        return all.Count <= 40 ? string.Join(", ", all) : string.Join(", ", all.Take(40)) + $" and {all.Count - 40} more";
    }
}
