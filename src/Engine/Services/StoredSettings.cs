using System.Text.Json;

namespace Kiln;

/// <summary>
/// Per-device integers by key, kept in one JSON file that is replaced atomically on every write,
/// so a value written is never lost to a crash or a restart. The file is read as strictly as the data files (a key
/// given twice, bad text or a file far larger than settings grow makes it unreadable: it is kept aside), and one
/// its owner made read-only is left as it is.
/// </summary>
public sealed class StoredSettings
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FILE_NAME = "settings.json";

    /// <summary>Far more than the game's few flags ever take; a bigger file is not ours.</summary>
    public const int MAX_FILE_BYTES = 256 * 1024;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Logger? log;

    // Set when the file could not be opened: it may hold good values, so this run keeps its own in memory only.
    private bool fileLeftAlone;
    private bool saveFailing;
    private bool readOnlyLogged;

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
            if (RegularFile.Refusal(FilePath) is { } refusal)
            {
                throw new IOException(refusal);
            }
            long length = new FileInfo(FilePath).Length;
            if (length > MAX_FILE_BYTES)
            {
                throw new InvalidDataException($"the file holds {length} bytes, more than settings ever take ({MAX_FILE_BYTES})");
            }
            using JsonDocument doc = StrictJson.ParseBytes(File.ReadAllBytes(FilePath), FilePath, MAX_FILE_BYTES);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("expected an object of integers");
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    throw new InvalidDataException($"the value of \"{p.Name}\" is not a 32-bit integer");
                }
                values[p.Name] = v;
            }
        }
        catch (Exception e) when (e is DataFileException or InvalidDataException)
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
            string problem = e is DataFileException d ? d.PlaceAndProblem : e.Message;
            Log.Error($"Stored settings {FilePath} are unreadable ({problem}); {kept}, starting empty.");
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
        if (File.Exists(FilePath) && new FileInfo(FilePath).IsReadOnly)
        {
            if (!readOnlyLogged)
            {
                Log.Error($"Stored settings {FilePath} are read-only; they are left as they are and this run keeps its settings in memory.");
            }
            readOnlyLogged = true;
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
