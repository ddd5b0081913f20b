using System.Numerics;

namespace Tavrin;

/// <summary>
/// The board as the group walks see it in play: neighbours by ray casts, removal at the end of the frame. A walk the
/// board starts hands its owner over, so that looking around a tile does not look the board up again.
/// </summary>
internal readonly struct LiveTiles(BoardManager? board) : ITileNet<Tile>
{
    public Tile? Neighbour(Tile tile, Vector2 direction) => tile.GetTile(direction);

    public void Neighbours(Tile tile, List<Tile> into) => tile.GetAllTiles(into);

    public void Around(Tile tile, ReadOnlySpan<Vector2> ways, Span<Tile?> into) => tile.GetTiles(board ?? tile.BoardManager, ways, into);

    public void Heard(Tile tile, Vector2 way) => tile.Heard(board ?? tile.BoardManager, way);

    public bool KeepsMarks => true;

    public ref WalkMark Mark(Tile tile) => ref tile.walkMark;

    public int LookAheadFrom => board?.lookAheadFrom ?? TileLooks.FROM;

    public ILookAhead<Tile>? LookAhead(Tile tile, int stamp, ReadOnlySpan<Vector2> ways) => TileLooks.Start(board ?? tile.BoardManager, stamp, ways);

    public bool SameKind(Tile a, Tile b) => string.Equals(a.tileName, b.tileName, StringComparison.Ordinal);

    public bool IsRoot(Tile tile) => Tile.IsRoot(tile);

    public bool IsRemoving(Tile tile) => tile.IsRemoving;

    public void MarkRemoving(Tile tile) => tile.IsRemoving = true;

    public void Remove(Tile tile) => tile.Remove();

    public void Soon(Tile tile, int stage) => tile.ReadyRemoval(stage);

    public void WillFall(Tile tile, int count)
    {
        TileBurst.ExpectFalling(tile.Runtime, count);
        tile.Runtime.MakeRoomForDestroys(count);
        BoardManager.Instance?.ExpectLeaving(count);
    }
}
