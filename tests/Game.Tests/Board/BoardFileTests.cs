/*
 * Checks how a board's record of position keys and tile names becomes a JSON file and how that
 * file becomes a record and standing tiles again. Each test has its own temporary assets folder, a
 * runtime with a log sink and a parent object for the tiles. NewData builds a record tied to that
 * folder, Write plants a file as raw text, Load reads one and places its tiles under the parent,
 * and Standing lists those tiles. A failed load has to leave record, board and file as they were,
 * and it also decides whether SaveOnQuit may write. No test here runs a frame, so tiles marked for
 * destruction can still be in the tree.
 */
using System.Numerics;
using System.Text;
using Kiln;
using BoardData = Tavrin.Board.Data;

namespace Tavrin.Tests.Board;

/// <summary>The board file: its path, its keys, writing it, reading it back, and what a bad file does and does not do.</summary>
public sealed class BoardFileTests : IDisposable
{
    private static readonly string[] drawKinds = ["Ruby", "Sapphire", "Emerald", "Amber"];

    private readonly string assets = Directory.CreateTempSubdirectory("stonepath-assets-").FullName;
    private readonly Runtime runtime;
    private readonly CaptureLogSink log = new();
    /// <summary>
    /// Loaded through the shared loader, so these are only copied from and never changed.
    /// </summary>
    private readonly SceneObject[] templates = drawKinds.Select(k => BoardFiles.Template($"Templates/Board/Draw/{k}.json")).ToArray();
    private readonly SceneObject parent;

    /// <summary>
    /// The sink is added before any test saves or loads, because several tests compare the complete
    /// list of log lines.
    /// </summary>
    public BoardFileTests()
    {
        runtime = new Runtime(new RuntimeOptions());
        runtime.Logger.AddSink(log);
        parent = SceneObject.CreateTemplate("Board");
        runtime.Place(parent);
    }

    public void Dispose()
    {
        runtime.Dispose();
        // Recursive because saving makes Resources/Levels in here, and Directory.Delete refuses a
        // folder that is not empty.
        Directory.Delete(assets, recursive: true);
    }

    private BoardData NewData(params (string Key, string Name)[] entries)
    {
        var data = new BoardData { AssetsFolder = assets };
        foreach ((string key, string name) in entries)
        {
            data.tileDatas.Add(key, name);
        }
        return data;
    }

    /// <summary>
    /// Built here without BoardData, so that the path it gives is compared with an independent one.
    /// </summary>
    private string FileOf(int level) => Path.Combine(assets, "Resources", "Levels", $"BoardData-{level}.json");

    private void Write(int level, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FileOf(level))!);
        File.WriteAllText(FileOf(level), text);
    }

    /// <summary>
    /// The templates, a scale of one and a radius of 0.5 are the same for all loads, so results
    /// differ only by record and file.
    /// </summary>
    private void Load(BoardData data, int level) => data.Load(level, templates, Vector3.One, 0.5f, parent.Transform);

    /// <summary>
    /// Leaves out tiles already asked to go: a second load would otherwise seem to leave the first
    /// one's tiles on the board.
    /// </summary>
    private List<TileDraw> Standing() => parent.FindAllInTree<TileDraw>().Where(t => !t.Owner.IsDestroyRequested).ToList();

    [Theory]
    [InlineData(3, "Assets/Resources/Levels/BoardData-3.json")]
    [InlineData(0, "Assets/Resources/Levels/BoardData-0.json")]
    [InlineData(12, "Assets/Resources/Levels/BoardData-12.json")]
    public void ThePathNamesTheLevelAndLiesInTheAssetsFolderNotTheWorkingFolder(int level, string path)
    {
        Assert.Equal(path, BoardData.GetPath(level));
        Assert.Equal(FileOf(level), NewData().FullPath(level));
    }

    /// <summary>
    /// -0.001 would round to -0.00 and give the cell at zero a second key, so the sign is dropped.
    /// 0.004 rounds down to 0.00 and 1.006 up to 1.01.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0f, "(1.00, 2.00, 0.00)")]
    [InlineData(-0.5f, 3.25f, 0f, "(-0.50, 3.25, 0.00)")]
    [InlineData(-0.001f, -0.004f, -0f, "(0.00, 0.00, 0.00)")]
    [InlineData(-1.25f, 10f, 0.004f, "(-1.25, 10.00, 0.00)")]
    [InlineData(1234.5f, -7f, 1.006f, "(1234.50, -7.00, 1.01)")]
    public void AKeyIsThePositionWithTwoDecimalsAndNeverMinusZero(float x, float y, float z, string key) =>
        Assert.Equal(key, BoardData.KeyOf(new Vector3(x, y, z)));

    [Fact]
    public void SavingWritesOneCompactObjectInEntryOrderMakesTheFolderAndLogsTheLevel()
    {
        // The keys are out of sorted order on purpose: the text has to follow the order in which
        // they were added.
        BoardData data = NewData(("(1.00, 0.00, 0.00)", "Tile"), ("(0.00, 0.00, 0.00)", "Tile"), ("(2.00, 1.00, 0.00)", "Quote \" and ünïcode"));

        data.Save(4);

        Assert.Equal("{\"(1.00, 0.00, 0.00)\":\"Tile\",\"(0.00, 0.00, 0.00)\":\"Tile\",\"(2.00, 1.00, 0.00)\":\"Quote \\\" and ünïcode\"}",
            File.ReadAllText(FileOf(4), Encoding.UTF8));
        // 0xEF is the first byte of a UTF-8 byte order mark. ReadAllText drops such a mark
        // silently, so the raw bytes are looked at.
        Assert.NotEqual(0xEF, File.ReadAllBytes(FileOf(4))[0]);
        Assert.Equal(["Saved! 'Lvl: 4'"], log.Infos);
        // The saved file is the only one in the folder, so saving leaves no helper file beside it.
        Assert.Equal([FileOf(4)], Directory.GetFiles(Path.GetDirectoryName(FileOf(4))!));
    }

    [Fact]
    public void AnEmptyBoardAndAClearedOneSaveAsAnEmptyObject()
    {
        NewData().Save(1);
        BoardData data = NewData(("(0.00, 0.00, 0.00)", "Ruby"));
        data.Save(2);
        // Clear empties the record and saves it as well, hence the second log line for level 2.
        data.Clear(2);

        Assert.Equal("{}", File.ReadAllText(FileOf(1)));
        Assert.Equal("{}", File.ReadAllText(FileOf(2)));
        Assert.Empty(data.tileDatas);
        Assert.Equal(["Saved! 'Lvl: 1'", "Saved! 'Lvl: 2'", "Saved! 'Lvl: 2'"], log.Infos);
    }

    [Fact]
    public void SavingThenLoadingGivesTheSameRecordAndStandsOneTilePerEntryWhereItsKeySays()
    {
        BoardData saved = NewData(("(0.00, 0.00, 0.00)", "Ruby"), ("(3.00, 0.00, 0.00)", "Amber"), ("(-1.50, 2.25, 0.00)", "Sapphire"), ("(1.00, 0.00, 0.00)", "Ruby"));
        saved.Save(5);
        BoardData loaded = NewData();

        Load(loaded, 5);

        // Compared as lists because the order of entries counts too, which comparing dictionaries
        // would not notice.
        Assert.Equal(saved.tileDatas.ToList(), loaded.tileDatas.ToList());
        Assert.Contains("Loaded! 'Lvl: 5'", log.Infos);
        // Turns each tile's local position back into a key, so a tile standing in the wrong place
        // shows up as a different entry.
        Assert.Equal(saved.tileDatas.ToList(), Standing().Select(t => KeyValuePair.Create(BoardData.KeyOf(t.Transform.LocalPosition), t.TileName)).ToList());
        Assert.Null(loaded.LoadProblem);
    }

    /// <summary>
    /// Null stands for no file at all, the empty string for a file of zero bytes. Neither counts as
    /// a failed load.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AMissingOrEmptyFileLeavesTheRecordAndLogsNothing(string? content)
    {
        if (content is not null)
        {
            Write(6, content);
        }
        BoardData data = NewData(("(0.00, 0.00, 0.00)", "Ruby"));

        Load(data, 6);

        Assert.Equal([KeyValuePair.Create("(0.00, 0.00, 0.00)", "Ruby")], data.tileDatas.ToList());
        Assert.Empty(log.Entries);
        Assert.Empty(Standing());
        // With no load problem on record, quitting may write the board.
        Assert.True(data.SaveOnQuit(6));
    }

    /// <summary>
    /// The cases are text cut off midway, an array at the top, values that are a number, an object
    /// or an array, keys that are not three-part positions, two objects in a row and text that is
    /// not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"(0.00, 0.00, 0.00)\":\"Ruby\",")]
    [InlineData("[\"Ruby\"]")]
    [InlineData("{\"(0.00, 0.00, 0.00)\":3}")]
    [InlineData("{\"(0.00, 0.00, 0.00)\":{\"name\":\"Ruby\"}}")]
    [InlineData("{\"(0.00, 0.00, 0.00)\":[\"Ruby\"]}")]
    [InlineData("{\"left of the wall\":\"Ruby\"}")]
    [InlineData("{\"(0.00, 0.00)\":\"Ruby\"}")]
    [InlineData("{} {}")]
    [InlineData("not a board")]
    public void AMalformedFileFailsLeavesTheRecordAndIsNeitherSavedOverOnQuitNorLostByASave(string content)
    {
        Write(7, content);
        byte[] before = File.ReadAllBytes(FileOf(7));
        BoardData data = NewData(("(4.00, 0.00, 0.00)", "Emerald"));

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => Load(data, 7));

        Assert.Contains(FileOf(7), e.Message);
        // The record still has its own entry and nothing stands on the board, so a file that fails
        // has no partial effect.
        Assert.Equal([KeyValuePair.Create("(4.00, 0.00, 0.00)", "Emerald")], data.tileDatas.ToList());
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("Loaded!", StringComparison.Ordinal));
        Assert.Empty(Standing());

        // The refusal comes with an error that names the file, and the bytes on disk stay the
        // same.
        Assert.False(data.SaveOnQuit(7));
        Assert.Equal(before, File.ReadAllBytes(FileOf(7)));
        Assert.Contains(log.Errors, l => l.Contains(FileOf(7), StringComparison.Ordinal) && l.Contains("not saved", StringComparison.Ordinal));

        // Saved by hand, the old file is kept aside first, byte for byte.
        data.Save(7);
        Assert.Equal(before, File.ReadAllBytes(FileOf(7) + ".corrupt"));
        Assert.Equal("{\"(4.00, 0.00, 0.00)\":\"Emerald\"}", File.ReadAllText(FileOf(7)));
        // A save by hand settles the matter: the file is valid again and the load problem is
        // forgotten.
        Assert.Null(data.LoadProblem);
    }

    [Fact]
    public void OfTwoEqualKeysTheFirstStands()
    {
        // The third entry repeats the first key, so Sapphire reaches neither the record nor the
        // board.
        Write(8, "{\"(1.00, 0.00, 0.00)\":\"Ruby\",\"(2.00, 0.00, 0.00)\":\"Amber\",\"(1.00, 0.00, 0.00)\":\"Sapphire\"}");
        BoardData data = NewData();

        Load(data, 8);

        Assert.Equal([KeyValuePair.Create("(1.00, 0.00, 0.00)", "Ruby"), KeyValuePair.Create("(2.00, 0.00, 0.00)", "Amber")], data.tileDatas.ToList());
        Assert.Equal(["Ruby", "Amber"], Standing().Select(t => t.TileName));
    }

    [Fact]
    public void ANameNoTemplateHasStandsAsAPlaceholderIsWrittenBackAndKeepsTheFileFromASaveOnQuit()
    {
        const string TEXT = "{\"(0.00, 0.00, 0.00)\":\"Granite\",\"(1.00, 0.00, 0.00)\":\"Ruby\"}";
        Write(9, TEXT);
        BoardData data = NewData();

        Load(data, 9);

        Assert.Equal(["Granite", "Ruby"], Standing().Select(t => t.TileName));
        Assert.IsType<UnknownTile>(Standing()[0]);
        Assert.Contains(log.Errors, l => l.Contains("Granite", StringComparison.Ordinal));
        // The file is readable, but one name is unknown, and that alone is enough to stop the
        // write on quitting.
        Assert.False(data.SaveOnQuit(9));
        Assert.Equal(TEXT, File.ReadAllText(FileOf(9)));

        // The placeholder is a tile of the board like any other: the record taken from the board keeps its name.
        data.tileDatas.Clear();
        // Fills the emptied record from the tiles on the board, so the placeholder has to supply
        // the name Granite itself.
        data.Record(Standing());
        data.Save(9);
        Assert.Equal(TEXT, File.ReadAllText(FileOf(9)));
        Assert.Equal(TEXT, File.ReadAllText(FileOf(9) + ".corrupt"));
    }

    [Fact]
    public void LoadingAgainReplacesTheTilesThatStoodRatherThanAddingToThem()
    {
        NewData(("(0.00, 0.00, 0.00)", "Ruby"), ("(1.00, 0.00, 0.00)", "Ruby")).Save(10);
        BoardData data = NewData();
        Load(data, 10);
        // If the first two tiles were kept, four would stand after this.
        Load(data, 10);

        Assert.Equal(2, Standing().Count);
    }

    [Fact]
    public void ABoardStartsAtTheRightScreenEdgeAndSavesAndLoadsTheTilesBelowItInHierarchyOrder()
    {
        SceneObject camera = SceneObject.CreateTemplate("Main Camera");
        // The tag marks this as the main camera; the board's start position is worked out from its
        // view.
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        camera.Add<Camera>();
        runtime.Place(camera);
        // A detached copy is changed here because the template is shared with other tests, and its
        // radius must stay as loaded.
        SceneObject owner = Copier.CopyDetached(BoardFiles.Template(BoardFiles.BOARD));
        owner.Get<BoardManager>()!.radius = 0.5f;
        runtime.Place(owner);
        SceneObject boardObject = SceneObject.CreateTemplate("Board");
        boardObject.Transform.Position = new Vector3(0f, 2f, 0f);
        Tavrin.Board board = boardObject.Add<Tavrin.Board>(b =>
        {
            b.level = 11;
            b.offsetX = 2f;
            b.boardManager = owner.Get<BoardManager>();
            b.data.AssetsFolder = assets;
        });
        runtime.Place(boardObject);

        // 10 units ahead, a 60-degree view 16:9 wide reaches tan(30 degrees) * 10 * 16 / 9 to the right.
        Assert.Equal(new Vector3(MathF.Tan(MathF.PI / 6f) * 10f * 16f / 9f + 2f, 2f, 0f), boardObject.Transform.Position);

        // Sapphire at 0.001 has the same key as Ruby at 0. Ruby comes first in the hierarchy, so
        // Sapphire is missing from the file and from the board loaded afterwards.
        foreach ((string kind, float x) in new[] { ("Ruby", 0f), ("Amber", 1f), ("Sapphire", 0.001f) })
        {
            SceneObject tile = runtime.Copy(BoardFiles.Tile(kind), boardObject.Transform);
            tile.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }
        board.Save();
        Assert.Equal("{\"(0.00, 0.00, 0.00)\":\"Ruby\",\"(1.00, 0.00, 0.00)\":\"Amber\"}", File.ReadAllText(FileOf(11)));

        board.Load();
        List<Tile> tiles = boardObject.FindAllInTree<Tile>().Where(t => !t.Owner.IsDestroyRequested).ToList();
        Assert.Equal(["Ruby", "Amber"], tiles.Select(t => t.TileName));
        // The radius comes from the board owner set up above and is given to each tile that is
        // loaded.
        Assert.All(tiles, t => Assert.Equal(0.5f, t.Radius));
    }

    /// <summary>
    /// The brackets may be missing altogether, and a fourth number is ignored.
    /// </summary>
    [Theory]
    [InlineData("(1.5, 0, -2)", 1.5f, 0f, -2f)]
    [InlineData("1.5, 0, -2", 1.5f, 0f, -2f)]
    [InlineData("(1, 2, 3, 4)", 1f, 2f, 3f)]
    [InlineData("(-0.50, 3.25, 0.00)", -0.5f, 3.25f, 0f)]
    public void APositionTextReadsBackIntoItsVector(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), StringX.StringToVector3(text));

    /// <summary>
    /// An opening bracket without its closing one, too few numbers, a part that is no number, text
    /// after the bracket, NaN and an empty text are all refused.
    /// </summary>
    [Theory]
    [InlineData("(1.5, 0, -2")]
    [InlineData("(1, 2)")]
    [InlineData("(1, x, 3)")]
    [InlineData("(1,5, 2, 3)x")]
    [InlineData("(NaN, 0, 0)")]
    [InlineData("")]
    public void ATextThatIsNotAPositionFails(string text) =>
        Assert.Throws<FormatException>(() => StringX.StringToVector3(text));
}
