using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// Writes scenes, templates and assets in the form <see cref="DataLoader"/> reads: indented, members in a fixed
/// order, fields in declaration order and left out when they equal a new component's, so that saving a loaded
/// file gives back the same data and the same text. Files are replaced atomically.
/// </summary>
public sealed class DataWriter
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Names and text in the author's own letters, not \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<Type, JsonNode?[]?> defaults = new();
    private readonly string? assetsRoot;
    private readonly LayerTable? layers;

    /// <param name="registry">The names files use for types.</param>
    /// <param name="assetsRoot">
    /// The Assets folder; a template saved inside it is from then on named by its path, and layers are written by
    /// the names its layers file gives them. Without it, layers are written as numbers.
    /// </param>
    public DataWriter(TypeRegistry registry, string? assetsRoot = null)
    {
        Registry = registry ?? throw new ArgumentNullException(nameof(registry));
        this.assetsRoot = assetsRoot is null ? null : Path.GetFullPath(assetsRoot);
        layers = assetsRoot is null ? null : LayerTable.ForAssets(this.assetsRoot!);
    }

    public TypeRegistry Registry { get; }

    public string SceneText(IEnumerable<SceneObject> roots, string pathForMessages = "(text)")
    {
        List<SceneObject> list = roots.ToList();
        var writer = new FileWriter(Registry, pathForMessages, defaults, layers);
        writer.Enlist(list);
        JsonObject doc = FileWriter.Head(DataFormat.SCENE);
        var objects = new JsonArray();
        JsonTrail at = JsonTrail.Root.Key("objects");
        foreach (SceneObject root in list)
        {
            if (root.IsAlive)
            {
                objects.Add(writer.Object(root, at.Index(objects.Count)));
            }
        }
        doc["objects"] = objects;
        return Finish(writer, doc);
    }

    public string TemplateText(SceneObject root, string pathForMessages = "(text)")
    {
        var writer = new FileWriter(Registry, pathForMessages, defaults, layers);
        writer.Enlist(new[] { root });
        JsonObject doc = FileWriter.Head(DataFormat.TEMPLATE);
        doc["root"] = writer.Object(root, JsonTrail.Root.Key("root"));
        return Finish(writer, doc);
    }

    public string AssetText(Asset asset, string pathForMessages = "(text)")
    {
        string name = Registry.NameOf(asset.GetType())
            ?? throw new DataFileException(pathForMessages, "$.type", $"{asset.GetType().FullName} is not in the type registry; files can only name registered types");
        var writer = new FileWriter(Registry, pathForMessages, defaults, layers);
        JsonObject doc = FileWriter.Head(DataFormat.ASSET);
        doc["type"] = name;
        JsonObject fields = FieldValues.Write(asset, JsonTrail.Root.Key("fields"), writer, defaultsToo: false);
        if (fields.Count > 0)
        {
            doc["fields"] = fields;
        }
        return Print(doc);
    }

    public void SaveScene(string fullPath, IEnumerable<SceneObject> roots) =>
        AtomicFile.WriteAllText(fullPath, SceneText(roots, Path.GetFullPath(fullPath)));

    /// <summary>Saves a template; inside the Assets folder it is from then on referred to by its path.</summary>
    public void SaveTemplate(string fullPath, SceneObject root)
    {
        string full = Path.GetFullPath(fullPath);
        AtomicFile.WriteAllText(full, TemplateText(root, full));
        if (assetsRoot is not null && full.StartsWith(assetsRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            FileOrigins.RememberTemplate(root, Path.GetRelativePath(assetsRoot, full).Replace('\\', '/'));
        }
    }

    /// <summary>
    /// From now on files name <paramref name="root"/> by <paramref name="assetPath"/> (relative to the Assets folder),
    /// as if it had been saved there: for templates built in code whose file is written by the caller.
    /// </summary>
    public static void NameTemplate(SceneObject root, string assetPath) => FileOrigins.RememberTemplate(root, assetPath);

    /// <summary>Saves an asset; inside the Assets folder it is from then on referred to by its path.</summary>
    public void SaveAsset(string fullPath, Asset asset)
    {
        string full = Path.GetFullPath(fullPath);
        AtomicFile.WriteAllText(full, AssetText(asset, full));
        if (assetsRoot is not null && full.StartsWith(assetsRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            asset.sourcePath = Path.GetRelativePath(assetsRoot, full).Replace('\\', '/');
        }
    }

    private static string Finish(FileWriter writer, JsonObject doc)
    {
        writer.WriteIds();
        string text = Print(doc);
        writer.RememberIds();
        return text;
    }

    /// <summary>Indented JSON, with arrays of plain numbers (vectors, colours) kept on one line.</summary>
    private static string Print(JsonNode doc)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, writerOptions))
        {
            Write(json, doc);
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void Write(Utf8JsonWriter json, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                json.WriteStartObject();
                foreach ((string key, JsonNode? value) in o)
                {
                    json.WritePropertyName(key);
                    Write(json, value);
                }
                json.WriteEndObject();
                break;
            case JsonArray a when a.Count > 0 && a.All(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.Number):
                json.WriteRawValue("[" + string.Join(", ", a.Select(x => x!.ToJsonString())) + "]");
                break;
            case JsonArray a:
                json.WriteStartArray();
                foreach (JsonNode? item in a)
                {
                    Write(json, item);
                }
                json.WriteEndArray();
                break;
            case null:
                json.WriteNullValue();
                break;
            default:
                node.WriteTo(json);
                break;
        }
    }
}
