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

    /// <summary>
    /// The neighbours of <paramref name="tile"/> along each of <paramref name="ways"/>, into <paramref name="into"/>, as
    /// <see cref="Neighbour"/> gives them; a net may ask them together for less. A caller tells <see cref="Heard"/> of
    /// each answer it goes on to use, in the order it uses them, so that a net that shows its questions shows them as
    /// though they had been asked one by one.
    /// </summary>
    void Around(T tile, ReadOnlySpan<Vector2> ways, Span<T?> into)
    {
        for (int i = 0; i < ways.Length; i++)
        {
            into[i] = Neighbour(tile, ways[i]);
        }
    }

    /// <summary>The caller takes the answer along <paramref name="way"/> that <see cref="Around"/> gave for <paramref name="tile"/>.</summary>
    void Heard(T tile, Vector2 way)
    {
    }

    /// <summary>Whether the net keeps a <see cref="WalkMark"/> on every tile (<see cref="Mark"/>), so a walk can note tiles without a table.</summary>
    bool KeepsMarks => false;

    /// <summary>The walk note kept on <paramref name="tile"/>; only for a net that <see cref="KeepsMarks"/>.</summary>
    ref WalkMark Mark(T tile) => throw new NotSupportedException("This net keeps no marks on its tiles.");

    /// <summary>How many tiles a root search enters before it asks for <see cref="LookAhead"/>.</summary>
    int LookAheadFrom => int.MaxValue;

    /// <summary>
    /// Work, for the root search stamped <paramref name="stamp"/> that has entered <see cref="LookAheadFrom"/> tiles from
    /// <paramref name="tile"/>, on the looks along <paramref name="ways"/> of tiles it has not entered yet; null: none.
    /// </summary>
    ILookAhead<T>? LookAhead(T tile, int stamp, ReadOnlySpan<Vector2> ways) => null;

    bool SameKind(T a, T b);

    bool IsRoot(T tile);

    bool IsRemoving(T tile);

    void MarkRemoving(T tile);

    /// <summary>Asks for the tile to leave the board at the end of the frame; until then it still links its neighbours.</summary>
    void Remove(T tile);

    /// <summary>
    /// The removal walk will remove <paramref name="tile"/> a few steps from now. A net may start loading what that
    /// removal reads, <paramref name="stage"/> by stage: at 0 the tile itself, later what the tile points to, which by
    /// then is at hand. A hint only: it changes nothing.
    /// </summary>
    void Soon(T tile, int stage)
    {
    }

    /// <summary>Told before the linked group of <paramref name="tile"/>, <paramref name="count"/> tiles that lost their hold, is removed; a hint only.</summary>
    void WillFall(T tile, int count)
    {
    }
}
