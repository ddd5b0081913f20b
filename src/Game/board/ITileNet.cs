using System.Numerics;

namespace Tavrin;

/// <summary>
/// What the group walks need to know about a board: a tile's neighbour in one direction, its kind, whether it
/// is a root, and how to mark and remove it. The live board answers with ray casts; tests answer from a grid.
/// </summary>
internal interface ITileNet<T> where T : class
{
    /// <summary>The neighbour of <paramref name="tile"/> one step along <paramref name="direction"/>, or null.</summary>
    T? Neighbour(T tile, Vector2 direction);

    /// <summary>Appends the neighbours of <paramref name="tile"/> in the order up, down, left, right.</summary>
    void Neighbours(T tile, List<T> into);

    bool SameKind(T a, T b);

    bool IsRoot(T tile);

    bool IsRemoving(T tile);

    void MarkRemoving(T tile);

    /// <summary>Asks for the tile to leave the board at the end of the frame; until then it still links its neighbours.</summary>
    void Remove(T tile);

    /// <summary>Told before the linked group of <paramref name="tile"/>, <paramref name="count"/> tiles that lost their hold, is removed; a hint only.</summary>
    void WillFall(T tile, int count)
    {
    }
}
