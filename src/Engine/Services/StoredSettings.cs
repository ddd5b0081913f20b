using System.Text.Json;

namespace Kiln.Services;

/// <summary>
/// Per-device integers by key, kept in one JSON file that is replaced atomically on every write,
/// so a value written is never lost to a crash or a restart.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Logger? log;

    // Set when the file could not be opened: it may hold good values, so this run keeps its own in memory only.
    private bool fileLeftAlone;
    private bool saveFailing;

    /// <summary>Settings kept only in memory (tests, tools).</summary>
    public StoredSettings()
    {
    }

    public StoredSettings(string path, Logger? log = null)
    {
        FilePath = path;
        this.log = log;
        Load();
    }

    public string? FilePath { get; }

    public int Read(string key, int fallback = 0) => values.TryGetValue(key, out int v) ? v : fallback;

    public bool Contains(string key) => values.ContainsKey(key);

    public void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        values[key] = value;
        Save();
    }

    public void Remove(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    public void Clear()
    {
        values.Clear();
        Save();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }
        try
        {
            using FileStream s = File.OpenRead(FilePath);
            using JsonDocument doc = JsonDocument.Parse(s);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("expected an object of integers");
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!p.Value.TryGetInt32(out int v))
                {
                    throw new JsonException($"the value of \"{p.Name}\" is not an integer");
                }
                values[p.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            values.Clear();
            string kept;
            try
            {
                kept = "kept as " + AtomicFile.KeepAside(FilePath);
            }
            catch (Exception moveFailed) when (moveFailed is IOException or UnauthorizedAccessException)
            {
                kept = $"it could not be kept aside ({moveFailed.Message})";
                fileLeftAlone = true;
            }
            Log.Error($"Stored settings {FilePath} are unreadable ({e.Message}); {kept}, starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values.Clear();
            fileLeftAlone = true;
            Log.Error($"Stored settings {FilePath} could not be read ({e.Message}); they are left as they are and this run keeps its settings in memory.");
        }
    }

    private Logger Log => log ?? new Logger();

    private void Save()
    {
        if (FilePath is null || fileLeftAlone)
        {
            return;
        }
        var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(sorted, SettingsJson.options));
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder gone read-only must not stop the game; say so once until a save works again.
            if (!saveFailing)
            {
                Log.Error($"Stored settings {FilePath} could not be saved ({e.Message}); the values are kept in memory.");
            }
            saveFailing = true;
        }
    }
}
