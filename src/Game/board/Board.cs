using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kiln;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// A board that is authored as a file: it places itself so that it begins at the right edge of the screen, and it
/// writes the tiles standing below it to its level's board file and reads them back.
/// </summary>
public class Board : ExtendedBehaviour
{
    private Camera? cam;

    /// <summary>The level number of the board file.</summary>
    public int level;

    /// <summary>The board owner whose templates, tile scale and radius loading uses.</summary>
    public BoardManager? boardManager;

    public Data data = new();

    /// <summary>How far the board stands from the right edge of the screen.</summary>
    public float offsetX;

    protected override void OnCreate()
    {
        cam = Runtime.MainCamera;
        CalcPos();
    }

    /// <summary>Moves the board along X so that it begins at the right edge of the screen, plus <see cref="offsetX"/>.</summary>
    public void CalcPos()
    {
        if (cam is null)
        {
            Log.Error($"{this} has no main camera to place itself by; it stays where it is.", this);
            return;
        }
        float distance = -cam.Transform.Position.Z;
        float x = cam.ScreenToWorld(new Vector3(cam.PixelWidth, 0f, distance)).X;
        Transform.Position = Transform.Position.IgnoreX(x + offsetX);
    }

    /// <summary>Rebuilds the record from the tiles below the board, first tile in hierarchy order per key.</summary>
    public void UpdateData()
    {
        data.tileDatas.Clear();
        var tiles = new List<ITile>();
        foreach (Component c in Owner.FindAllInTree<Component>())
        {
            if (c is Tile or UnknownTile)
            {
                tiles.Add((ITile)c);
            }
        }
        data.Record(tiles);
    }

    public void Save()
    {
        UpdateData();
        data.Save(level);
    }

    public void Load()
    {
        BoardManager owner = boardManager ?? throw new InvalidOperationException($"{this} has no board owner to take the tile templates from.");
        data.Load(level, owner.TileTemplates, owner.Scale, owner.Radius, Transform);
    }

    /// <summary>
    /// The board file record: tile positions (as text, in the order the tiles were entered) to tile names, and the
    /// reading and writing of the level's file.
    /// </summary>
    public class Data
    {
        public const string PATH_FORMAT = "Assets/Resources/Levels/BoardData-{0}.json";

        private const string ASSETS_PREFIX = "Assets/";

        // A board of a few thousand tiles is well under a megabyte; anything far larger is not a board file.
        private const long MAX_FILE_BYTES = 16L * 1024 * 1024;

        private static readonly JsonWriterOptions writerOptions = new()
        {
            // Tile names are written as they are: only what JSON itself requires is escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Indented = false,
        };

        private string? problem;
        private int problemLevel;

        // A record, not a component: it logs to the runtime that last ran on this thread, the one it is used in.
        private static Logger Log => ThreadRuntime.Required.Logger;

        /// <summary>Position text to tile name, in the order the tiles were entered.</summary>
        public OrderedDictionary<string, string> tileDatas = new();

        /// <summary>The Assets folder the board files belong to; unset, the program's own is looked for.</summary>
        public string? AssetsFolder { get; set; }

        /// <summary>
        /// Why the file of <see cref="ProblemLevel"/> must not be saved over unasked: it could not be read, or it
        /// names tiles no template has. Null when the last load went well.
        /// </summary>
        public string? LoadProblem => problem;

        public int ProblemLevel => problemLevel;

        /// <summary>The board file of a level, as the project names it: "Assets/Resources/Levels/BoardData-{level}.json".</summary>
        public static string GetPath(int level) => string.Format(CultureInfo.InvariantCulture, PATH_FORMAT, level);

        /// <summary>Where the board file of a level is on disk: inside the Assets folder, not the working folder.</summary>
        public string FullPath(int level)
        {
            string root = AssetsFolder ?? ResourceStore.LocateAssets();
            return Path.GetFullPath(Path.Combine(root, GetPath(level)[ASSETS_PREFIX.Length..]));
        }

        /// <summary>
        /// The key text of a local position: "(x, y, z)" with two decimals each, a point as separator whatever the
        /// machine's language, and no "-0.00", so that one cell never gets two keys.
        /// </summary>
        public static string KeyOf(Vector3 position) =>
            string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", Fixed(position.X), Fixed(position.Y), Fixed(position.Z));

        private static string Fixed(float v)
        {
            string text = v.ToString("F2", CultureInfo.InvariantCulture);
            return text == "-0.00" ? "0.00" : text;
        }

        /// <summary>Adds each tile's key and name in order; a later tile at a key already taken is skipped.</summary>
        public void Record(IEnumerable<ITile> tiles)
        {
            ArgumentNullException.ThrowIfNull(tiles);
            foreach (ITile tile in tiles)
            {
                var c = (Component)tile;
                // A tile replaced this frame is still there until the frame ends; its successor is the one to keep.
                if (c.Owner.IsDestroyRequested)
                {
                    continue;
                }
                tileDatas.TryAdd(KeyOf(c.Transform.LocalPosition), tile.TileName);
            }
        }

        /// <summary>The record as the file holds it: one compact JSON object, members in the record's order.</summary>
        public string ToJson()
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, writerOptions))
            {
                writer.WriteStartObject();
                foreach (KeyValuePair<string, string> entry in tileDatas)
                {
                    writer.WriteString(entry.Key, entry.Value);
                }
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        public void Save(int level) => Save(level, ToJson());

        /// <summary>
        /// Replaces the level's file with <paramref name="json"/> (atomically, making the folder when missing) and
        /// logs "Saved! 'Lvl: {level}'". A file that failed to load is kept aside first, so saving never loses it.
        /// A write that fails throws to the caller and logs nothing.
        /// </summary>
        public void Save(int level, string json)
        {
            ArgumentNullException.ThrowIfNull(json);
            string path = FullPath(level);
            KeepAsideUnreadFile(level, path);
            AtomicFile.WriteAllText(path, json);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Saved! 'Lvl: {0}'", level));
        }

        /// <summary>
        /// The save made when the program ends: skipped, with a line saying why, while the level's file failed to
        /// load, since the record then does not hold what the file holds. Returns whether it saved.
        /// </summary>
        public bool SaveOnQuit(int level)
        {
            if (problem is not null && problemLevel == level)
            {
                Log.Error($"Board file {FullPath(level)} was not saved: it failed to load ({problem}), so it is left as it is. Save by hand to replace it; the old file is kept aside first.");
                return false;
            }
            Save(level);
            return true;
        }

        /// <summary>Empties the record and saves it: the file then holds {}.</summary>
        public void Clear(int level)
        {
            tileDatas.Clear();
            Save(level);
        }

        /// <summary>
        /// Reads the level's file into the record and stands its tiles under <paramref name="parent"/>, one copy of
        /// the named template per entry at the entry's local position, in file order (the tiles already there go).
        /// A missing or empty file changes nothing. A file that is not an object of position texts to names throws
        /// <see cref="InvalidDataException"/> and leaves the record as it was. A name no template has stands as a
        /// placeholder that keeps the name, and the file is then not saved over unasked.
        /// </summary>
        public void Load(int level, SceneObject[] tileTemplates, Vector3 scale, float radius, Transform parent)
        {
            ArgumentNullException.ThrowIfNull(tileTemplates);
            ArgumentNullException.ThrowIfNull(parent);
            string path = FullPath(level);
            OrderedDictionary<string, string> read;
            try
            {
                string text = ReadText(path);
                if (text.Length == 0)
                {
                    return;
                }
                read = Parse(text, path);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                problemLevel = level;
                throw e as InvalidDataException ?? new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
            }
            tileDatas = read;
            if (problemLevel == level)
            {
                problem = null;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Loaded! 'Lvl: {0}'", level));
            List<string> unknown = Place(tileTemplates, scale, radius, parent);
            if (unknown.Count > 0)
            {
                problem = $"it names tiles no template has: {string.Join(", ", unknown.Distinct())}";
                problemLevel = level;
                Log.Error($"Board file {path}: {problem}. They stand as grey placeholders and are written back as they are.");
            }
        }

        /// <summary>
        /// Stands the record's tiles under <paramref name="parent"/>, replacing the tiles there, and returns the
        /// names that no template has (those stand as placeholders).
        /// </summary>
        public List<string> Place(SceneObject[] tileTemplates, Vector3 scale, float radius, Transform parent)
        {
            ArgumentNullException.ThrowIfNull(tileTemplates);
            ArgumentNullException.ThrowIfNull(parent);
            foreach (ITile standing in BoardTiles.Below(parent))
            {
                ((Component)standing).Owner.Destroy();
            }
            var unknown = new List<string>();
            foreach (KeyValuePair<string, string> entry in tileDatas)
            {
                if (!BoardTiles.Place(entry.Value, StringX.StringToVector3(entry.Key), tileTemplates, scale, radius, parent))
                {
                    unknown.Add(entry.Value);
                }
            }
            return unknown;
        }

        private void KeepAsideUnreadFile(int level, string path)
        {
            if (problem is null || problemLevel != level)
            {
                return;
            }
            if (File.Exists(path))
            {
                string aside = AtomicFile.KeepAside(path);
                Log.Info($"Board file {path} had failed to load ({problem}); it is kept as {aside}.");
            }
            problem = null;
        }

        private static string ReadText(string path)
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "";
            }
            if (info.Length > MAX_FILE_BYTES)
            {
                throw new InvalidDataException($"{path}: {info.Length} bytes, more than a board file ever holds");
            }
            return File.ReadAllText(path, Encoding.UTF8);
        }

        /// <summary>Reads a board file's text: one object whose members are position texts with tile names; the first of two equal keys stands.</summary>
        public static OrderedDictionary<string, string> Parse(string text, string pathForMessages)
        {
            ArgumentNullException.ThrowIfNull(text);
            var read = new OrderedDictionary<string, string>();
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 2 });
            try
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                {
                    throw Bad(pathForMessages, "it does not hold a JSON object");
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.String)
                    {
                        throw Bad(pathForMessages, $"the member \"{key}\" holds {Describe(reader.TokenType)}, not a tile name");
                    }
                    string name = reader.GetString()!;
                    try
                    {
                        StringX.StringToVector3(key);
                    }
                    catch (FormatException e)
                    {
                        throw Bad(pathForMessages, $"the member \"{key}\" is not a position ({e.Message})");
                    }
                    read.TryAdd(key, name);
                }
                if (reader.Read())
                {
                    throw Bad(pathForMessages, "there is more after the object");
                }
            }
            catch (JsonException e)
            {
                throw Bad(pathForMessages, $"it is not JSON ({e.Message})");
            }
            return read;
        }

        private static InvalidDataException Bad(string path, string problem) => new($"{path}: {problem}");

        private static string Describe(JsonTokenType token) => token switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            JsonTokenType.Number => "a number",
            JsonTokenType.True or JsonTokenType.False => "true or false",
            JsonTokenType.Null => "null",
            _ => token.ToString(),
        };
    }
}
