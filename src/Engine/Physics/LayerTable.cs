using System.Text.Json;

namespace Kiln;

/// <summary>
/// The project's named physics layers (up to 32; a layer is a bit of a mask). They come from "layers.json" in the
/// assets folder, an object whose "layers" array names the layers by index ("" leaves an index unnamed); without
/// the file there is only the default layer. The engine names no other layer: the names are the game's.
/// </summary>
public sealed class LayerTable
{
    public const int COUNT = 32;

    public const string FILE_NAME = "layers.json";

    private const long MAX_FILE_BYTES = 64 * 1024;

    /// <summary>A mask with every layer.</summary>
    public const int ALL = -1;

    private readonly string[] names = new string[COUNT];
    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal);

    /// <summary>The name of layer 0, where every object starts.</summary>
    public const string DEFAULT_NAME = "Default";

    /// <summary>The table of a project without a layers file: the default layer alone.</summary>
    public static LayerTable DefaultOnly { get; } = new([DEFAULT_NAME]);

    public LayerTable(IReadOnlyList<string> layerNames)
    {
        if (layerNames.Count > COUNT)
        {
            throw new ArgumentException($"There are at most {COUNT} layers; {layerNames.Count} were named.", nameof(layerNames));
        }
        Array.Fill(names, "");
        for (int i = 0; i < layerNames.Count; i++)
        {
            string name = layerNames[i] ?? "";
            if (name.Length == 0)
            {
                continue;
            }
            if (!indices.TryAdd(name, i))
            {
                throw new ArgumentException($"The layer name '{name}' is given twice (indices {indices[name]} and {i}).", nameof(layerNames));
            }
            names[i] = name;
        }
    }

    /// <summary>
    /// Reads a layers file; throws <see cref="DataFileException"/> naming the file, the place in it and what is
    /// wrong there, as every other data file does, so the program can report it in one line.
    /// </summary>
    public static LayerTable Load(string path)
    {
        // Read as strictly as every other data file: a size limit, no comments, no key given twice.
        using JsonDocument doc = StrictJson.ReadFile(path, MAX_FILE_BYTES);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("layers", out JsonElement list)
            || list.ValueKind != JsonValueKind.Array)
        {
            throw new DataFileException(path, "$", "expected an object with a \"layers\" array of names");
        }
        var read = new List<string>();
        foreach (JsonElement e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                throw new DataFileException(path, $"$.layers[{read.Count}]", $"expected a layer name (a string), found {e.ValueKind}");
            }
            read.Add(e.GetString()!);
        }
        try
        {
            return new LayerTable(read);
        }
        catch (ArgumentException e)
        {
            throw new DataFileException(path, "$.layers", e.Message.Split(" (Parameter", 2)[0], e);
        }
    }

    /// <summary>The table from the assets folder's layers file, or the default layer alone when there is no such file.</summary>
    public static LayerTable ForAssets(string assetsRoot)
    {
        string path = Path.Combine(assetsRoot, FILE_NAME);
        return File.Exists(path) ? Load(path) : DefaultOnly;
    }

    /// <summary>The named layers in index order.</summary>
    public IEnumerable<string> Names => names.Where(n => n.Length > 0);

    /// <summary>The index of the named layer, or -1 when there is none.</summary>
    public int IndexOf(string name) => indices.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The name of the layer at <paramref name="index"/>; "" when the index is unnamed.</summary>
    public string NameOf(int index) => index is >= 0 and < COUNT ? names[index] : "";

    /// <summary>The mask of the named layers. An unknown name throws: a typo would silently make a query blind.</summary>
    public int Mask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int i = IndexOf(name);
            if (i < 0)
            {
                throw new ArgumentException($"There is no layer named '{name}'. Layers: {string.Join(", ", indices.Keys)}.", nameof(layerNames));
            }
            mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Whether <paramref name="mask"/> takes in layer <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < COUNT && ((mask >> layer) & 1) != 0;
}
