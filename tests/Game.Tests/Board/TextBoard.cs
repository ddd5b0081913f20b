using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// A board built from a text map (top row first, cells separated by spaces, "." for an empty cell, a leading "*"
/// for an item), one unit per cell with the base row at height 0, seen by a camera straight in front of it. The
/// board owner and the tiles are copies of the game's template files; each tile is named after its cell's text.
/// It comes to life on the next frame; <see cref="Map"/> reads the board back as text, and every tile that
/// leaves the board is written down in the order the engine carries the removals out.
/// </summary>
internal sealed class TextBoard
{
    private readonly Dictionary<(int X, int Y), Tile> placed = new();

    private TextBoard(Runtime runtime, int width, int height)
    {
        Runtime = runtime;
        Width = width;
        Height = height;
    }

    public Runtime Runtime { get; }

    public int Width { get; }

    public int Height { get; }

    public BoardManager Board { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    /// <summary>Tiles in the order the engine destroyed them, as "Name@x,y" of where they stood then.</summary>
    public List<string> Gone { get; } = new();

    /// <summary>The tile first placed at a cell.</summary>
    public Tile this[int x, int y] => placed[(x, y)];

    /// <summary>Places the board owner, the camera and the tiles into the running scene.</summary>
    public static TextBoard Place(Runtime runtime, params string[] rows)
    {
        string[][] cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var board = new TextBoard(runtime, cells.Max(r => r.Length), cells.Length);

        SceneObject owner = runtime.Copy(BoardFiles.Template(BoardFiles.BOARD), Vector3.Zero, Quaternion.Identity, null);
        board.Board = owner.Get<BoardManager>()!;

        var eye = runtime.Scene.CreateObject("Main Camera");
        eye.Tag = Camera.MAIN_TAG;
        eye.Transform.Position = new Vector3((board.Width - 1) / 2f, (board.Height - 1) / 2f, -12f);
        board.Camera = eye.Add<Camera>();

        for (int row = 0; row < cells.Length; row++)
        {
            int y = cells.Length - 1 - row;
            for (int x = 0; x < cells[row].Length; x++)
            {
                string cell = cells[row][x];
                if (cell == ".")
                {
                    continue;
                }
                // Any name is a kind of its own; the look is the first tile kind's, or the item's for "*".
                SceneObject template = BoardFiles.Template(cell.StartsWith('*') ? BoardFiles.ITEM : $"Templates/Board/Tiles/{BoardFiles.tileKinds[0]}.json");
                SceneObject tile = runtime.Copy(template, new Vector3(x, y, 0f), Quaternion.Identity, owner.Transform);
                Tile t = tile.Get<Tile>()!;
                t.tileName = cell.TrimStart('*');
                tile.Add<Farewell>(f => f.said = () => board.Gone.Add(Where(t)));
                board.placed[(x, y)] = t;
            }
        }
        return board;
    }

    /// <summary>The alive tile standing at a cell now (by its current position), or null.</summary>
    public Tile? At(int x, int y)
    {
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            Vector3 p = t.Transform.Position;
            if (MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Y - y) < 0.01f)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The board as text, top row first, as <see cref="Place"/> reads it.</summary>
    public string[] Map()
    {
        var rows = new string[Height];
        for (int row = 0; row < Height; row++)
        {
            int y = Height - 1 - row;
            rows[row] = string.Join(' ', Enumerable.Range(0, Width).Select(x => At(x, y)?.TileName ?? "."));
        }
        return rows;
    }

    /// <summary>Where a cell appears on the screen, in pixels from the bottom-left corner.</summary>
    public Vector2 Screen(int x, int y)
    {
        Vector3 s = Camera.WorldToScreen(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The cell a tile stands at now: "x,y".</summary>
    public static string CellOf(Tile tile) => $"{tile.Transform.Position.X:0},{tile.Transform.Position.Y:0}";

    /// <summary>A tile's name and the cell it stands at now: "Name@x,y".</summary>
    public static string Where(Tile tile) => $"{tile.TileName}@{CellOf(tile)}";
}
