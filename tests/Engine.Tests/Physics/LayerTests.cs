/*
 * Checks how layer names map to indices and bit masks, how the table is loaded from JSON or
 * refused, and which table a runtime ends up with. Tests of the real names read the project's file
 * through Project; the others put their own file in a temporary folder with Write. xUnit makes a
 * new instance for each test case, so the constructor and Dispose give each case a folder of its
 * own, which is empty until Write is called.
 */
namespace Kiln.Tests.Physics;

public class LayerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kiln-layers-" + Guid.NewGuid().ToString("N"));

    public LayerTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    // The game's own table: the engine names no layer but the default one.
    private static LayerTable Project() => LayerTable.Load(Path.Combine(ResourceStore.LocateAssets(), LayerTable.FILE_NAME));

    /// <summary>
    /// The file gets the fixed name because a runtime finds it by that name in its assets folder; a
    /// second call replaces the first file.
    /// </summary>
    private string Write(string json)
    {
        string path = Path.Combine(folder, LayerTable.FILE_NAME);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void NamesGiveIndicesAndMasks()
    {
        LayerTable table = Project();
        Assert.Equal(0, table.IndexOf("Default"));
        Assert.Equal(1, table.IndexOf("Obstacle"));
        // Names are matched by case.
        Assert.Equal(-1, table.IndexOf("obstacle"));
        Assert.Equal("Tile", table.NameOf(2));
        Assert.Equal("", table.NameOf(31));
        // 31 is a valid index without a name and 40 is past the last index; both answer with an
        // empty name and no exception.
        Assert.Equal("", table.NameOf(40));
        // Layer i is bit i, so layers 2 and 3 give 4 + 8 = 12.
        Assert.Equal((1 << 2) | (1 << 3), table.Mask("Tile", "Ground"));
        Assert.Equal(0, table.Mask());
        Assert.True(LayerTable.Contains(table.Mask("DrawCell"), table.IndexOf("DrawCell")));
        Assert.False(LayerTable.Contains(table.Mask("DrawCell"), table.IndexOf("UIPick")));
        Assert.True(LayerTable.Contains(LayerTable.ALL, 31));
    }

    [Fact]
    public void AnUnknownNameInAMaskIsAnErrorNotAnEmptyMask()
    {
        // One known name does not save the mask: the unknown one fails the whole call and is
        // quoted in the message.
        var e = Assert.Throws<ArgumentException>(() => Project().Mask("Tile", "Tiles"));
        Assert.Contains("'Tiles'", e.Message);
    }

    [Fact]
    public void TheProjectFileNamesTheGameLayers()
    {
        string[] game = ["Default", "Obstacle", "Tile", "Ground", "DrawCell", "UIPick", "Player"];
        LayerTable table = Project();
        // Running to COUNT, not to the end of the list, also catches a name added to the file.
        for (int i = 0; i < LayerTable.COUNT; i++)
        {
            Assert.Equal(i < game.Length ? game[i] : "", table.NameOf(i));
        }
    }

    [Fact]
    public void AFileNamesLayersByPositionAndMayLeaveGaps()
    {
        LayerTable table = LayerTable.Load(Write("""{ "layers": ["Default", "", "Lava"] }"""));
        Assert.Equal(2, table.IndexOf("Lava"));
        Assert.Equal("", table.NameOf(1));
        // The gap at index 1 cannot be looked up by its empty name.
        Assert.Equal(-1, table.IndexOf(""));
    }

    [Theory]
    [InlineData("""{ "layers": ["Default", 3] }""", "$.layers[1]")]
    [InlineData("""{ "layers": ["A", "A"] }""", "twice")]
    [InlineData("""{ "names": [] }""", "\"layers\" array")]
    [InlineData("""[ "Default" ]""", "\"layers\" array")]
    [InlineData("""{ "layers": ["Default", """, "malformed JSON")]
    [InlineData("""{ "layers": ["Default"], "layers": ["Lava"] }""", "the key 'layers' appears twice")]
    [InlineData("""{ "layers": ["Default", "Obstacle",] }""", "malformed JSON")]
    public void ABadFileFailsNamingTheFileAndTheProblem(string json, string expected)
    {
        string path = Write(json);
        var e = Assert.Throws<DataFileException>(() => LayerTable.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void MoreThanThirtyTwoLayersAreRefused()
    {
        // 33 names are one more than the bits of an int mask.
        string names = string.Join(", ", Enumerable.Range(0, 33).Select(i => $"\"L{i}\""));
        Assert.Throws<DataFileException>(() => LayerTable.Load(Write($$"""{ "layers": [{{names}}] }""")));
    }

    [Fact]
    public void TheWorldReadsTheLayersOfItsAssetsFolderOrKnowsOnlyTheDefaultLayer()
    {
        // The folder holds no layer file yet, so the runtime falls back to the shared default
        // table.
        using (var bare = new Runtime(new RuntimeOptions { AssetsFolder = folder }))
        {
            Assert.Same(LayerTable.DefaultOnly, bare.Physics.Layers);
            Assert.Equal(["Default"], bare.Physics.Layers.Names);
        }
        Write("""{ "layers": ["Default", "Lava"] }""");
        using var runtime = new Runtime(new RuntimeOptions { AssetsFolder = folder });
        Assert.Equal(1, runtime.Physics.Layers.IndexOf("Lava"));
        // The file is the whole table: names it leaves out are unknown.
        Assert.Equal(-1, runtime.Physics.Layers.IndexOf("Obstacle"));
    }
}
