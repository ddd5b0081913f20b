using System.Text.Json;
using Kiln.Core;
using Kiln.Services;

namespace Kiln.Data;

/// <summary>
/// Loads scenes, templates and assets from JSON files under the Assets folder, naming types only through a
/// <see cref="TypeRegistry"/>. Templates and assets are loaded once and shared (copies are made from a template,
/// assets are shared by design); scenes are read afresh on every load. Every failure is a
/// <see cref="DataFileException"/> naming the file, the place in it and what was expected.
/// </summary>
public sealed class DataLoader : IRuntimeSystem
{
    /// <summary>The largest data file read; a bigger one is refused rather than read into memory.</summary>
    public const long DEFAULT_MAX_FILE_BYTES = 32L * 1024 * 1024;

    private const string TEMPLATE_NOUN = "template";
    private const string ASSET_NOUN = "asset";

    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    private LayerTable? layers;
    private readonly List<string> cachedInThisLoad = new();
    private ResourceStore? resources;
    private int loadDepth;

    public DataLoader(TypeRegistry registry, string assetsRoot)
    {
        Registry = registry ?? throw new ArgumentNullException(nameof(registry));
        AssetsRoot = Path.GetFullPath(assetsRoot);
    }

    public TypeRegistry Registry { get; }

    /// <summary>The Assets folder; paths in files and in calls are relative to it, with '/' separators.</summary>
    public string AssetsRoot { get; }

    public long MaxFileBytes { get; set; } = DEFAULT_MAX_FILE_BYTES;

    /// <summary>The layer names files may use, from the Assets folder's layers file (read once, on first use).</summary>
    public LayerTable Layers => layers ??= LayerTable.ForAssets(AssetsRoot);

    /// <summary>
    /// Makes a loader for <paramref name="runtime"/>'s Assets folder, lets its resource store load templates and
    /// assets (Assets/Resources/{path}.json), and adds the scenes of the scene list to its catalogue in build order.
    /// The loader is added to the runtime's systems, so <c>runtime.GetSystem&lt;DataLoader&gt;()</c> finds it.
    /// </summary>
    public static DataLoader Install(Runtime runtime, TypeRegistry registry, string sceneListPath = DataFormat.SCENE_LIST_PATH)
    {
        var loader = new DataLoader(registry, runtime.Resources.AssetsRoot);
        runtime.AddSystem(loader);
        ResourceStore store = runtime.Resources;
        loader.resources = store;
        store.RegisterLoader<SceneObject>(p => loader.LoadResource(store, p, loader.LoadTemplate));
        store.RegisterLoader<Asset>(p => loader.LoadResource(store, p, loader.LoadAsset));
        foreach (SceneListEntry entry in loader.ReadSceneList(sceneListPath))
        {
            string path = entry.Path;
            runtime.Scenes.Add(entry.Name, scene => loader.BuildScene(path, scene.Runtime));
        }
        return loader;
    }

    /// <summary>The full path of <paramref name="assetPath"/>; throws for one that leaves the Assets folder.</summary>
    public string FullPath(string assetPath) => ResourceStore.Contain(AssetsRoot, assetPath);

    // ---- scenes ----------------------------------------------------------------------------------

    /// <summary>The scene list: scene names and files in build order.</summary>
    public IReadOnlyList<SceneListEntry> ReadSceneList(string assetPath = DataFormat.SCENE_LIST_PATH)
    {
        string full = Checked(assetPath);
        using JsonDocument doc = StrictJson.ReadFile(full, MaxFileBytes);
        return SceneListReader.Read(doc.RootElement, full, this);
    }

    /// <summary>The root objects of a scene file, made afresh and belonging to no scene yet.</summary>
    public List<SceneObject> ReadScene(string assetPath)
    {
        string full = Checked(assetPath);
        using JsonDocument doc = StrictJson.ReadFile(full, MaxFileBytes);
        return ReadSceneDocument(doc, full);
    }

    /// <summary>Reads scene text as though it were the file at <paramref name="pathForMessages"/> (tools, tests).</summary>
    public List<SceneObject> ParseScene(string json, string pathForMessages = "(text)")
    {
        using JsonDocument doc = StrictJson.ParseText(json, pathForMessages, MaxFileBytes);
        return ReadSceneDocument(doc, pathForMessages);
    }

    /// <summary>Reads a scene file and brings its objects to life in <paramref name="runtime"/>'s active scene, in file order.</summary>
    public void BuildScene(string assetPath, Runtime runtime)
    {
        // Everything is read before anything is placed: a bad file leaves no half-built scene behind.
        foreach (SceneObject root in ReadScene(assetPath))
        {
            runtime.Place(root);
        }
    }

    private List<SceneObject> ReadSceneDocument(JsonDocument doc, string full)
    {
        var reader = new FileReader(this, full, holdsObjects: true);
        reader.ReadHead(doc.RootElement, DataFormat.SCENE, "objects");
        List<SceneObject> roots = reader.ReadObjectList(doc.RootElement, "objects");
        reader.FillFields();
        return roots;
    }

    // ---- templates ------------------------------------------------------------------------------

    /// <summary>The template in <paramref name="assetPath"/>, loaded once and shared; copy it to use it.</summary>
    public SceneObject LoadTemplate(string assetPath)
    {
        string full = Checked(assetPath);
        if (templates.TryGetValue(full, out SceneObject? known))
        {
            return known;
        }
        return ReadTemplateFile(full, share: true);
    }

    /// <summary>A fresh tree from a template file, not shared with anyone (authoring tools edit and save it).</summary>
    public SceneObject ReadTemplate(string assetPath) => ReadTemplateFile(Checked(assetPath), share: false);

    /// <summary>Reads template text as though it were the file at <paramref name="pathForMessages"/>.</summary>
    public SceneObject ParseTemplate(string json, string pathForMessages = "(text)")
    {
        using JsonDocument doc = StrictJson.ParseText(json, pathForMessages, MaxFileBytes);
        return ReadTemplateDocument(doc, pathForMessages, null);
    }

    private SceneObject ReadTemplateFile(string full, bool share)
    {
        using JsonDocument doc = StrictJson.ReadFile(full, MaxFileBytes);
        return ReadTemplateDocument(doc, full, share ? full : null);
    }

    private SceneObject ReadTemplateDocument(JsonDocument doc, string full, string? shareAs) => Loading(() =>
    {
        var reader = new FileReader(this, full, holdsObjects: true);
        reader.ReadHead(doc.RootElement, DataFormat.TEMPLATE, "root");
        SceneObject root = reader.ReadRootObject(doc.RootElement, "root");
        if (shareAs is not null)
        {
            // Known before its fields are read, so a template that names itself (a spawner of its own kind) works.
            templates[shareAs] = root;
            cachedInThisLoad.Add(shareAs);
            FileOrigins.RememberTemplate(root, Relative(shareAs));
        }
        reader.FillFields();
        return root;
    });

    /// <summary>
    /// Runs one load, which may load the templates and assets it names. When it fails, everything it put in the
    /// caches goes again: a template or asset that was shared while another of this load was half-built could
    /// point at what is now thrown away.
    /// </summary>
    private T Loading<T>(Func<T> load)
    {
        if (loadDepth++ == 0)
        {
            cachedInThisLoad.Clear();
        }
        try
        {
            return load();
        }
        catch
        {
            foreach (string key in cachedInThisLoad)
            {
                templates.Remove(key);
                assets.Remove(key);
            }
            cachedInThisLoad.Clear();
            throw;
        }
        finally
        {
            loadDepth--;
        }
    }

    // ---- assets ---------------------------------------------------------------------------------

    /// <summary>The asset in <paramref name="assetPath"/>, loaded once and shared.</summary>
    public Asset LoadAsset(string assetPath)
    {
        string full = Checked(assetPath);
        if (assets.TryGetValue(full, out Asset? known))
        {
            return known;
        }
        using JsonDocument doc = StrictJson.ReadFile(full, MaxFileBytes);
        return ReadAssetDocument(doc, full, share: true);
    }

    public T LoadAsset<T>(string assetPath) where T : Asset
    {
        Asset a = LoadAsset(assetPath);
        return a as T ?? throw new DataFileException(FullPath(assetPath), "$.type",
            $"expected a {typeof(T).Name} asset, found a {a.GetType().Name}");
    }

    /// <summary>Reads asset text as though it were the file at <paramref name="pathForMessages"/>.</summary>
    public Asset ParseAsset(string json, string pathForMessages = "(text)")
    {
        using JsonDocument doc = StrictJson.ParseText(json, pathForMessages, MaxFileBytes);
        return ReadAssetDocument(doc, pathForMessages, share: false);
    }

    private Asset ReadAssetDocument(JsonDocument doc, string full, bool share) => Loading(() =>
    {
        var reader = new FileReader(this, full, holdsObjects: false);
        reader.ReadHead(doc.RootElement, DataFormat.ASSET, "type", "fields");
        Asset asset = reader.ReadAsset(doc.RootElement, share ? Relative(full) : null, a =>
        {
            if (share)
            {
                assets[full] = a;
                cachedInThisLoad.Add(full);
            }
        });
        reader.FillFields();
        if (asset.Loaded() is { } problem)
        {
            throw new DataFileException(full, "$.fields", problem);
        }
        return asset;
    });

    /// <summary>Forgets shared templates and assets; later loads read the files again.</summary>
    public void ClearCache()
    {
        templates.Clear();
        assets.Clear();
        // The resource store keeps what it had from this loader; it must read again too, or the two would differ.
        resources?.ClearCache();
    }

    // ---- paths ------------------------------------------------------------------------------------

    internal SceneObject TemplateFor(FileReader from, string assetPath, JsonTrail at) =>
        LoadTemplate(Referenced(from, assetPath, at, TEMPLATE_NOUN));

    internal TemplateLink TemplateLinkFor(FileReader from, string assetPath, JsonTrail at) =>
        new(this, Referenced(from, assetPath, at, TEMPLATE_NOUN));

    internal Asset AssetFor(FileReader from, string assetPath, JsonTrail at) =>
        LoadAsset(Referenced(from, assetPath, at, ASSET_NOUN));

    /// <summary>Checks a path named in a file, so that a bad one is reported where the file names it.</summary>
    private string Referenced(FileReader from, string assetPath, JsonTrail at, string noun)
    {
        string full;
        try
        {
            full = CheckedPath(assetPath);
        }
        catch (ArgumentException e)
        {
            throw from.Fail(at, $"expected the path of a {noun} file inside the Assets folder: {e.Message}");
        }
        // A file already loaded is answered from the cache, as the load itself is: a level names a few templates
        // thousands of times, and asking the disk each time was most of its file-system calls.
        if (!templates.ContainsKey(full) && !assets.ContainsKey(full) && !File.Exists(full))
        {
            throw from.Fail(at, $"the {noun} file '{assetPath}' does not exist ({full})");
        }
        return assetPath;
    }

    internal string Relative(string full) => Path.GetRelativePath(AssetsRoot, full).Replace('\\', '/');

    private string Checked(string assetPath)
    {
        try
        {
            return CheckedPath(assetPath);
        }
        catch (ArgumentException e)
        {
            throw new DataFileException(assetPath, "$", $"expected a .json path inside the Assets folder {AssetsRoot}: {e.Message}", e);
        }
    }

    private string CheckedPath(string assetPath)
    {
        string full = ResourceStore.Contain(AssetsRoot, assetPath);
        if (!full.EndsWith(".json", StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{assetPath}' is not a .json file.", nameof(assetPath));
        }
        return full;
    }

    /// <summary>A resource by the store's path (no extension, kept inside Assets/Resources); null when there is no such file.</summary>
    private T? LoadResource<T>(ResourceStore store, string resourcePath, Func<string, T> load) where T : class
    {
        string full = store.FullPath(resourcePath + ".json");
        return File.Exists(full) ? load(Relative(full)) : null;
    }
}
