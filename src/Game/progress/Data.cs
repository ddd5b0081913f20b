using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Kiln;

namespace Tavrin;

/// <summary>
/// The player's progress: diamonds, coins, score and the level to play (from 0). Every change of a property
/// rewrites the whole save file and then tells its subscribers. The values may go negative; adding to them stops at
/// the limits of a 32-bit integer rather than wrapping round (the save keeps 32-bit numbers).
/// </summary>
public class Data
{
    public const string FILE_NAME = "playerData.json";

    // A save larger than this is not one of ours; refusing it keeps a stray file from filling memory.
    private const int MAX_SAVE_BYTES = 64 * 1024;

    // What a run remembers about its saves is its own, as a data folder would be.
    private static readonly RuntimeSlot<RunSaves> runSaves = new();
    private static readonly RunSaves savesWithoutRuntime = new();

    public Action? onDiamondsChanged;
    public Action? onCoinsChanged;
    public Action? onScoreChanged;
    public Action? onLvlChanged;

    // Set when the save file could not be read: writing over it could lose a good save.
    private bool fileLeftAlone;

    [Editable]
    private int diamonds;

    [Editable]
    private int coins;

    [Editable]
    private int score;

    [Editable]
    private int lvl;

    public int Score
    {
        get => score;
        set
        {
            score = value;
            SaveData();
            onScoreChanged?.Invoke();
        }
    }

    public int Coins
    {
        get => coins;
        set
        {
            coins = value;
            SaveData();
            onCoinsChanged?.Invoke();
        }
    }

    public int Diamonds
    {
        get => diamonds;
        set
        {
            diamonds = value;
            SaveData();
            onDiamondsChanged?.Invoke();
        }
    }

    public int Lvl
    {
        get => lvl;
        set
        {
            lvl = value;
            SaveData();
            onLvlChanged?.Invoke();
        }
    }

    /// <summary>The save file: the data folder followed by "/playerData.json"; null when the runtime keeps everything in memory.</summary>
    private static string? DataPath =>
        ThreadRuntime.Here?.DataPath is { } folder ? Path.TrimEndingDirectorySeparator(folder) + "/" + FILE_NAME : null;

    /// <summary>Where the save of the running runtime lives; null when it is kept in memory.</summary>
    public static string? SaveFilePath => DataPath;

    /// <summary>The save file's name for messages: its path, or a note that it lives in memory.</summary>
    public static string SaveFileName => SaveFilePath ?? "(in-memory) " + FILE_NAME;

    /// <summary>
    /// Writes the record to the save file, replacing it atomically so a crash or a full disk never leaves half a
    /// save. A failed write is logged; the record keeps its values either way.
    /// </summary>
    public void SaveData()
    {
        if (fileLeftAlone)
        {
            return;
        }
        string text = ToJson();
        string? path = DataPath;
        if (path is null)
        {
            ThisRun().inMemory = text;
            return;
        }
        if (File.Exists(path) && new FileInfo(path).IsReadOnly)
        {
            // The player made the save read-only (to keep a good one, say): it is not replaced behind their back.
            if (NotYetSaid("read-only"))
            {
                ThreadRuntime.Required.Logger.Error($"Save file {path} is read-only; it is left as it is and this run goes on without saving.");
            }
            return;
        }
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every change saves: a disk that stays full would otherwise write this line every frame.
            if (NotYetSaid("save failed"))
            {
                ThreadRuntime.Required.Logger.Error($"Could not save {path} ({e.Message}); the game goes on with the values it has, and later failures of this run are not logged.");
            }
        }
    }

    /// <summary>
    /// Reads the save file into a new record. Throws <see cref="FileNotFoundException"/> when there is none,
    /// <see cref="InvalidDataException"/> when it does not hold a save, and <see cref="IOException"/> when it cannot
    /// be read (it is not a regular file, say: a named pipe would keep the read waiting for ever).
    /// </summary>
    public static Data LoadData()
    {
        string? path = DataPath;
        if (path is null)
        {
            return FromJson(ThisRun().inMemory ?? throw new FileNotFoundException("There is no save yet.", SaveFileName));
        }
        if (RegularFile.Refusal(path) is { } refusal)
        {
            throw new IOException(refusal);
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException("There is no save file.", path);
        }
        if (info.Length > MAX_SAVE_BYTES)
        {
            throw new InvalidDataException($"the file holds {info.Length} bytes, more than a save ever does");
        }
        return FromBytes(File.ReadAllBytes(path), path);
    }

    /// <summary>Whether a save has been written (in memory, or as the file).</summary>
    public static bool SaveExists() => DataPath is { } path ? File.Exists(path) : ThisRun().inMemory is not null;

    /// <summary>Adds to the diamonds (saves, notifies); the sum stops at the 32-bit limits instead of wrapping round.</summary>
    public void AddDiamonds(int amount) => Diamonds = Saturated((long)diamonds + amount);

    /// <summary>Adds to the coins (saves, notifies); the sum stops at the 32-bit limits instead of wrapping round.</summary>
    public void AddCoins(int amount) => Coins = Saturated((long)coins + amount);

    /// <summary>Pays a price in coins, then in diamonds: two saves and both callbacks, with no balance check.</summary>
    public void Buy(int itemCoins, int itemDiamonds)
    {
        Coins = Saturated((long)coins - itemCoins);
        Diamonds = Saturated((long)diamonds - itemDiamonds);
    }

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public bool CanIBuyThisItem(int itemCoins, int itemDiamonds) => coins >= itemCoins && diamonds >= itemDiamonds;

    /// <summary>The save text: {"diamonds":…,"coins":…,"score":…,"lvl":…}, compact, in this order.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("diamonds", diamonds);
            w.WriteNumber("coins", coins);
            w.WriteNumber("score", score);
            w.WriteNumber("lvl", lvl);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// A new record from save text. Members it lacks stay 0 and members it does not know are ignored; anything
    /// that is not an object of integers throws <see cref="InvalidDataException"/> naming what is wrong. The text is
    /// read as strictly as the data files: a key given twice is refused rather than one of its values dropped.
    /// </summary>
    public static Data FromJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.IsNullOrWhiteSpace(text)
            ? throw new InvalidDataException("the file is empty")
            : Read(() => StrictJson.ParseText(text, SaveFileName, MAX_SAVE_BYTES));
    }

    private static Data FromBytes(byte[] bytes, string path) =>
        string.IsNullOrWhiteSpace(Encoding.UTF8.GetString(bytes))
            ? throw new InvalidDataException("the file is empty")
            : Read(() => StrictJson.ParseBytes(bytes, path, MAX_SAVE_BYTES));

    private static Data Read(Func<JsonDocument> parse)
    {
        var d = new Data();
        try
        {
            using JsonDocument doc = parse();
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"expected a JSON object, found {Describe(doc.RootElement.ValueKind)}");
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "diamonds":
                        d.diamonds = ReadInt(p);
                        break;
                    case "coins":
                        d.coins = ReadInt(p);
                        break;
                    case "score":
                        d.score = ReadInt(p);
                        break;
                    case "lvl":
                        d.lvl = ReadInt(p);
                        break;
                }
            }
        }
        catch (DataFileException e)
        {
            throw new InvalidDataException(e.PlaceAndProblem, e);
        }
        return d;
    }

    /// <summary>From now on this record keeps its values in memory only and never writes the save file.</summary>
    public void LeaveTheFileAlone() => fileLeftAlone = true;

    /// <summary>A fresh record with the same four values and no subscribers.</summary>
    public Data Clone() => new() { diamonds = diamonds, coins = coins, score = score, lvl = lvl };

    private static int ReadInt(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)
            ? v
            : throw new InvalidDataException($"\"{p.Name}\" should be a 32-bit integer, found {p.Value.GetRawText()}");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static RunSaves ThisRun() => ThreadRuntime.Here is { } runtime ? runSaves[runtime] ??= new RunSaves() : savesWithoutRuntime;

    /// <summary>
    /// True the first time in this run that <paramref name="problem"/> is to be told: a problem with the save that
    /// lasts is said once, not at every save or at every scene load.
    /// </summary>
    internal static bool NotYetSaid(string problem) => ThisRun().said.Add(problem);

    /// <summary>What one run remembers about its saves across scene loads: the save kept in memory, what it has said.</summary>
    private sealed class RunSaves
    {
        public string? inMemory;
        public readonly HashSet<string> said = new(StringComparer.Ordinal);
    }
}
