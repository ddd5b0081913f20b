/*
 * Times three operations on one board template: reading it from its JSON file, copying it in
 * memory and turning it into text. Setup builds the board in code, saves it into a temp folder
 * with a unique name and reads it back. Copy and Write then work on that loaded template, while
 * LoadFromFile goes back to the file each time. Cleanup removes the folder, so the file lives only
 * as long as one set of parameters.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench;

/// <summary>
/// A board template of 10,000 tiles, each an object with a transform, a (stand-in) collider and three components,
/// one of which refers to two neighbours: reading it from its file, copying it, and writing it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DataBench
{
    private const string PATH = "Templates/Board.json";

    private string assets = "";
    private DataLoader loader = null!;
    private DataWriter writer = null!;
    private SceneObject template = null!;
    private Runtime runtime = null!;

    [Params(10_000)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        assets = Path.Combine(Path.GetTempPath(), "kiln-data-bench-" + Guid.NewGuid().ToString("N"));
        // Loader and writer share this registry, so the board is read with the same component
        // types it was written with.
        TypeRegistry registry = TypeRegistry.WithEngineTypes()
            .Add<BoxCollider>().Add<DataTileCell>().Add<DataTileLook>().Add<DataTileLinks>();
        loader = new DataLoader(registry, assets);
        writer = new DataWriter(registry, assets);
        // The save has to come first: the folder name is new for each setup, so there is nothing
        // to read until the board is written.
        writer.SaveTemplate(Path.Combine(assets, PATH), BuildBoard(Tiles));
        template = loader.ReadTemplate(PATH);
        Console.WriteLine($"// board file: {new FileInfo(Path.Combine(assets, PATH)).Length / 1024} KiB");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(assets, recursive: true);
    }

    [Benchmark]
    public SceneObject LoadFromFile() => loader.ReadTemplate(PATH);

    [Benchmark]
    public SceneObject Copy() => Copier.CopyDetached(template);

    [Benchmark]
    public string Write() => writer.TemplateText(template);

    private SceneObject BuildBoard(int tiles)
    {
        // The smallest square grid that holds the tiles: 10,000 gives a side of 100. A count that
        // is no perfect square leaves cells of links null at the end, as 10 tiles in a 4 by 4 grid
        // leave six.
        int side = (int)Math.Ceiling(Math.Sqrt(tiles));
        SceneObject board = SceneObject.CreateTemplate("Board");
        var links = new DataTileLinks?[side, side];
        string[] kinds = { "Red", "Green", "Blue", "Stone" };
        for (int i = 0; i < tiles; i++)
        {
            int x = i % side;
            int y = i / side;
            SceneObject tile = SceneObject.CreateTemplate($"Tile {x},{y}");
            tile.Layer = 8;
            tile.Transform.LocalPosition = new Vector3(x, y, 0f);
            tile.Transform.LocalScale = new Vector3(0.95f, 0.95f, 0.2f);
            tile.Add<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            DataTileCell cell = tile.Add<DataTileCell>();
            cell.cell = new Int2(x, y);
            // Tiles next to each other in a row or column differ in kind: (0,0) takes index 0,
            // (1,0) 7 % 4 = 3, and (1,1) 10 % 4 = 2.
            cell.kind = kinds[(x * 7 + y * 3) % kinds.Length];
            DataTileLook look = tile.Add<DataTileLook>();
            look.colour = new Rgba(x / (float)side, y / (float)side, 0.5f);
            look.wobble.Add(0.1f * (x % 5));
            links[x, y] = tile.Add<DataTileLinks>();
            runtime.Place(tile, board.Transform);
        }
        // Linked in a second pass, because a tile's right and upper neighbours are created after
        // it. The last column and row, and tiles beside an unfilled cell, get null.
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                if (links[x, y] is { } l)
                {
                    l.right = x + 1 < side ? links[x + 1, y] : null;
                    l.up = y + 1 < side ? links[x, y + 1] : null;
                }
            }
        }
        return board;
    }
}
