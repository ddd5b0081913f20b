using BenchmarkDotNet.Attributes;
using Kiln;

namespace Tavrin.Bench;

/// <summary>
/// The board file at the size of the editor's whole grid (64 by 12 cells, every one painted): the record taken
/// from the painted tiles (what every painting frame does), its text, reading the text back, and the atomic save.
/// </summary>
[MemoryDiagnoser]
public class BoardFileBench
{
    private const int COLUMNS = 64;
    private const int ROWS = 12;

    private string dir = null!;
    private Runtime runtime = null!;
    private Board.Data data = null!;
    private List<ITile> tiles = null!;
    private string text = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("stonepath-bench-").FullName;
        runtime = new Runtime(new RuntimeOptions());
        SceneObject board = SceneObject.CreateTemplate("Board");
        string[] names = ["Ruby", "Sapphire", "Emerald", "Amber"];
        for (int y = 0; y < ROWS; y++)
        {
            for (int x = 0; x < COLUMNS; x++)
            {
                SceneObject tile = UnknownTile.Make(names[(x + y) % names.Length]);
                tile.Transform.SetParent(board.Transform, false);
                tile.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
            }
        }
        runtime.Place(board);
        tiles = board.FindAllInTree<ITile>();
        data = new Board.Data { AssetsFolder = dir };
        data.Record(tiles);
        text = data.ToJson();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public int RecordFromTiles()
    {
        data.tileDatas.Clear();
        data.Record(tiles);
        return data.tileDatas.Count;
    }

    [Benchmark]
    public string FileText() => data.ToJson();

    [Benchmark]
    public int ReadFileText() => Board.Data.Parse(text, "bench").Count;

    [Benchmark]
    public void SaveFile() => data.Save(1, text);
}
