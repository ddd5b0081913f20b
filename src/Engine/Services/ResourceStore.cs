namespace Kiln.Services;

/// <summary>
/// Files under Assets/Resources, named by a path relative to that folder with '/' separators.
/// A path can never reach outside the folder. Loaders for kinds of resource (templates, assets) register here.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<Type, Func<string, object?>> loaders = new();
    private readonly Dictionary<(Type, string), object?> cache = new();

    public ResourceStore(string assetsRoot)
    {
        AssetsRoot = Path.GetFullPath(assetsRoot);
        Root = Path.Combine(AssetsRoot, "Resources");
    }

    /// <summary>The Assets folder.</summary>
    public string AssetsRoot { get; }

    /// <summary>The Assets/Resources folder.</summary>
    public string Root { get; }

    /// <summary>The full path of a file inside <paramref name="baseFolder"/>; throws for a path that leaves it.</summary>
    public static string Contain(string baseFolder, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0'))
        {
            throw new ArgumentException($"'{relative}' is not a relative resource path.", nameof(relative));
        }
        string baseFull = Path.GetFullPath(baseFolder);
        string full = Path.GetFullPath(Path.Combine(baseFull, relative));
        if (!full.StartsWith(baseFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{relative}' leaves the folder {baseFull}.", nameof(relative));
        }
        return full;
    }

    public string FullPath(string relative) => Contain(Root, relative);

    public string AssetPath(string relative) => Contain(AssetsRoot, relative);

    public bool Exists(string relative) => File.Exists(FullPath(relative));

    public string ReadText(string relative) => File.ReadAllText(FullPath(relative));

    /// <summary>
    /// Registers how resources of type T (and of its subclasses, unless they have a loader of their own) are read
    /// from a path (without extension, as game code names them).
    /// </summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => loaders[typeof(T)] = p => loader(p);

    /// <summary>The resource at <paramref name="path"/> as a T, loaded once and cached; null when there is none.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (cache.TryGetValue((typeof(T), path), out object? hit))
        {
            return (T?)hit;
        }
        Func<string, object?>? loader = null;
        // A loader for a base type serves its subclasses: one loader reads every kind of data asset.
        for (Type? t = typeof(T); t is not null && loader is null; t = t.BaseType)
        {
            loaders.TryGetValue(t, out loader);
        }
        if (loader is null)
        {
            throw new InvalidOperationException($"No loader reads resources of type {typeof(T).Name}.");
        }
        object? loaded = loader(path);
        if (loaded is not null and not T)
        {
            throw new InvalidOperationException($"The resource '{path}' is a {loaded.GetType().Name}, not a {typeof(T).Name}.");
        }
        var value = (T?)loaded;
        cache[(typeof(T), path)] = value;
        return value;
    }

    public void ClearCache() => cache.Clear();

    /// <summary>Finds the Assets folder: beside the program first, then upwards from the working directory.</summary>
    public static string LocateAssets(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "Assets");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "Assets");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return beside;
    }
}
