using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Kiln;

namespace Tavrin;

/// <summary>
/// The player's progress: diamonds, coins, score and the level to play (from 0). Every change of a property
/// rewrites the whole save file and then tells its subscribers; nothing bounds the values.
/// </summary>
public class Data
{
    public const string FILE_NAME = "playerData.json";

    // A save larger than this is not one of ours; refusing it keeps a stray file from filling memory.
    private const int MAX_SAVE_BYTES = 64 * 1024;

    // The save of a runtime that keeps everything in memory is its own, as a data folder would be.
    private static readonly RuntimeSlot<StrongBox<string?>> inMemorySaves = new();
    private static readonly StrongBox<string?> saveWithoutRuntime = new();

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
            InMemorySave().Value = text;
            return;
        }
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ThreadRuntime.Required.Logger.Error($"Could not save {path} ({e.Message}); the game goes on with the values it has.");
        }
    }

    /// <summary>
    /// Reads the save file into a new record. Throws <see cref="FileNotFoundException"/> when there is none and
    /// <see cref="InvalidDataException"/> when it does not hold a save.
    /// </summary>
    public static Data LoadData()
    {
        string? path = DataPath;
        if (path is null)
        {
            return FromJson(InMemorySave().Value ?? throw new FileNotFoundException("There is no save yet.", SaveFileName));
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
        return FromJson(File.ReadAllText(path, Encoding.UTF8));
    }

    /// <summary>Whether a save has been written (in memory, or as the file).</summary>
    public static bool SaveExists() => DataPath is { } path ? File.Exists(path) : InMemorySave().Value is not null;

    /// <summary>Pays a price in coins, then in diamonds: two saves and both callbacks, with no balance check.</summary>
    public void Buy(int itemCoins, int itemDiamonds)
    {
        Coins -= itemCoins;
        Diamonds -= itemDiamonds;
    }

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
    /// that is not an object of integers throws <see cref="InvalidDataException"/> naming what is wrong.
    /// </summary>
    public static Data FromJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var d = new Data();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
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
        catch (JsonException e)
        {
            throw new InvalidDataException(string.IsNullOrWhiteSpace(text) ? "the file is empty" : $"not valid JSON: {e.Message}", e);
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

    private static StrongBox<string?> InMemorySave() =>
        ThreadRuntime.Here is { } runtime ? inMemorySaves[runtime] ??= new StrongBox<string?>() : saveWithoutRuntime;
}
