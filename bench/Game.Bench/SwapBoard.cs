using System.Numerics;
using Kiln;

namespace Tavrin.Bench;

/// <summary>
/// A square board of about <c>tiles</c> tiles, one unit apart, set up so that swapping the two left-most base
/// tiles clears two pairs. With <c>rooted</c> the whole base row is filled and the rest stays standing; without
/// it the two swapped tiles are the only hold of the block above, which then falls whole.
/// </summary>
internal sealed class SwapBoard
{
    private SwapBoard(Runtime runtime, BoardManager board, Tile left, Tile right, int count)
    {
        Runtime = runtime;
        Board = board;
        Left = left;
        Right = right;
        Count = count;
    }

    public Runtime Runtime { get; }

    public BoardManager Board { get; }

    private static readonly Lazy<DataLoader> files = new(() =>
        new DataLoader(TypeRegistry.WithEngineTypes().AddAssembly(typeof(Tile).Assembly), ResourceStore.LocateAssets()));

    public Tile Left { get; }

    public Tile Right { get; }

    public int Count { get; }

    private static SceneObject Template(string path) => files.Value.LoadTemplate(path);

    public static SwapBoard Build(int tiles, bool rooted, int frames = 1)
    {
        var runtime = new Runtime(new RuntimeOptions());
        SceneObject owner = runtime.Copy(Template("Templates/Board/Board.json"), Vector3.Zero, Quaternion.Identity, null);
        BoardManager board = owner.Get<BoardManager>()!;
        // Two kinds of look serve all four names: only the name decides what matches.
        SceneObject[] looks = [Template("Templates/Board/Tiles/Ruby.json"), Template("Templates/Board/Tiles/Sapphire.json")];

        int width = (int)Math.Ceiling(Math.Sqrt(tiles));
        int height = (tiles + width - 1) / width;
        Tile? left = null;
        Tile? right = null;
        int count = 0;
        for (int y = 0; y < height; y++)
        {
            // One group per row, all at the board's origin: the tiles' local heights stay their rows, and no parent
            // holds so many children that removing them one by one costs the square of their number.
            var row = runtime.Scene.CreateObject($"Row {y}");
            row.Transform.SetParent(owner.Transform, keepWorld: false);
            for (int x = 0; x < width; x++)
            {
                string? name = (x, y) switch
                {
                    (0, 0) => "A",
                    (1, 0) => "B",
                    (_, 0) when !rooted => null,
                    (0, 1) => "B",
                    (1, 1) => "A",
                    _ => (x + y) % 2 == 0 ? "C" : "D",
                };
                if (name is null)
                {
                    continue;
                }
                Tile tile = runtime.Copy(looks[(x + y) % 2], new Vector3(x, y, 0f), Quaternion.Identity, row.Transform).Get<Tile>()!;
                tile.tileName = name;
                count++;
                if (y == 0 && x == 0)
                {
                    left = tile;
                }
                else if (y == 0 && x == 1)
                {
                    right = tile;
                }
            }
        }
        // One frame brings the board to life; more stand for a level played for a while (its still bodies are
        // asleep from the start either way).
        for (int i = 0; i < frames; i++)
        {
            runtime.RunFrame(runtime.Time.TargetFrameTime);
        }
        return new SwapBoard(runtime, board, left!, right!, count);
    }

    /// <summary>
    /// Puts the two tiles straight into each other's places and starts their swap from inside a frame, as the
    /// pointer would: the routine finds them arrived and clears at once; the next frame runs the follow-up.
    /// </summary>
    public void Swap()
    {
        var starter = Runtime.Scene.CreateObject("Starter");
        starter.Add<SwapStarter>(s => s.board = this);
        Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        Runtime.RunFrame(Runtime.Time.TargetFrameTime);
    }

    /// <summary>Two frames with nothing to do but the board's own per-frame work.</summary>
    public void Idle()
    {
        Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        Runtime.RunFrame(Runtime.Time.TargetFrameTime);
    }

    internal void StartInFrame()
    {
        (Left.Transform.Position, Right.Transform.Position) = (Right.Pos, Left.Pos);
        Left.Select();
        Board.StartRoutine(Board.SwitchWithSelectedTile(Right));
    }
}
