using System.Collections;

namespace Tavrin;

/// <summary>
/// An ordered list of tiles whose membership test is by identity and costs O(1): the group walks ask "have I
/// seen this tile?" once per neighbour, and on a board of 100,000 tiles a scan of the list would make a swap
/// cost the square of the tiles it visits.
/// </summary>
public sealed class TileList<T> : IReadOnlyList<T> where T : class
{
    private readonly List<T> items;
    private readonly HashSet<T> members;

    public TileList()
    {
        items = new List<T>();
        members = new HashSet<T>(TileIdentity<T>.Comparer);
    }

    public TileList(IEnumerable<T> tiles) : this()
    {
        ArgumentNullException.ThrowIfNull(tiles);
        AddRange(tiles);
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public bool Contains(T tile) => members.Contains(tile);

    /// <summary>Appends the tile, also when it is already in the list (bookkeeping lists may repeat a tile).</summary>
    public void Add(T tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        items.Add(tile);
        members.Add(tile);
    }

    /// <summary>Appends the tile only when it is not in the list yet; returns whether it was appended.</summary>
    public bool AddNew(T tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (!members.Add(tile))
        {
            return false;
        }
        items.Add(tile);
        return true;
    }

    public void AddRange(IEnumerable<T> tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        foreach (T tile in tiles)
        {
            Add(tile);
        }
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
