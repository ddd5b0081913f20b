using System.Numerics;

namespace Tavrin.Tests.Board;

/// <summary>
/// A board held as a grid for the group walks, read from a text map (top row first, cells separated by spaces,
/// "." for an empty cell). It logs every neighbour question, and removed cells stay on the grid until
/// <see cref="EndFrame"/>, as removed tiles do on the live board.
/// </summary>
internal sealed class GridNet : ITileNet<GridCell>
{
    private static readonly Vector2[] around = [new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];

    private readonly GridCell?[,] cells;

    private GridNet(GridCell?[,] cells) => this.cells = cells;

    public int Width => cells.GetLength(0);

    public int Height => cells.GetLength(1);

    /// <summary>Every neighbour question in the order asked: "cell>dx,dy".</summary>
    public List<string> Questions { get; } = new();

    /// <summary>Whether <see cref="Questions"/> is kept; off for very large boards.</summary>
    public bool Logging { get; set; } = true;

    /// <summary>Removal requests in the order made.</summary>
    public List<GridCell> Removed { get; } = new();

    public GridCell? this[int x, int y] => x >= 0 && y >= 0 && x < Width && y < Height ? cells[x, y] : null;

    public static GridNet Parse(params string[] rows)
    {
        string[][] split = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int width = split.Length == 0 ? 0 : split.Max(r => r.Length);
        var cells = new GridCell?[width, split.Length];
        for (int row = 0; row < split.Length; row++)
        {
            int y = split.Length - 1 - row;
            for (int x = 0; x < split[row].Length; x++)
            {
                if (split[row][x] != ".")
                {
                    cells[x, y] = new GridCell(split[row][x], x, y);
                }
            }
        }
        return new GridNet(cells);
    }

    public IEnumerable<GridCell> All()
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (cells[x, y] is { } c)
                {
                    yield return c;
                }
            }
        }
    }

    /// <summary>Carries out the removals of the frame.</summary>
    public void EndFrame()
    {
        foreach (GridCell c in Removed)
        {
            cells[c.X, c.Y] = null;
        }
        Removed.Clear();
    }

    public bool Exists(GridCell c) => ReferenceEquals(cells[c.X, c.Y], c);

    public GridCell? Neighbour(GridCell tile, Vector2 direction)
    {
        if (Logging)
        {
            Questions.Add($"{tile}>{direction.X},{direction.Y}");
        }
        return this[tile.X + (int)direction.X, tile.Y + (int)direction.Y];
    }

    public void Neighbours(GridCell tile, List<GridCell> into)
    {
        foreach (Vector2 d in around)
        {
            if (Neighbour(tile, d) is { } n)
            {
                into.Add(n);
            }
        }
    }

    public bool SameKind(GridCell a, GridCell b) => string.Equals(a.Name, b.Name, StringComparison.Ordinal);

    public bool IsRoot(GridCell tile) => tile.Y == 0;

    /// <summary>Whether walks may note things on the cells themselves, as they do on the live board's tiles, instead of in tables of their own.</summary>
    public bool KeepsMarks { get; set; }

    public ref WalkMark Mark(GridCell tile) => ref tile.mark;

    public bool IsRemoving(GridCell tile) => tile.Removing;

    public void MarkRemoving(GridCell tile) => tile.Removing = true;

    public void Remove(GridCell tile) => Removed.Add(tile);
}
