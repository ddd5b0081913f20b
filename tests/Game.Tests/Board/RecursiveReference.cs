/*
 * Works out matches, links, roots and removals on an ITileNet by direct recursion. The Find
 * methods share a list of tiles already seen, which they extend as they go, so the caller must put
 * the starting tile in it first. HandleAllSurroundingTiles sits on top: for each tile it looks for
 * a root and removes the group if there is none or if too few tiles hang on it. The order of
 * neighbours decides the order of results and removals.
 */
using System.Numerics;

namespace Tavrin.Tests.Board;

/// <summary>
/// The group rules as plain recursion over plain lists, step by step as the rules are stated. Slow and
/// stack-hungry by design: it is the yardstick the board's own walks are measured against.
/// </summary>
internal static class RecursiveReference
{
    /// <summary>
    /// The order of the root search: first down (-Y), then right, up and left. It decides which
    /// root is found when a group reaches several.
    /// </summary>
    private static readonly Vector2[] rootSearch = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];

    private static List<T> Around<T>(ITileNet<T> net, T tile) where T : class
    {
        var list = new List<T>();
        net.Neighbours(tile, list);
        return list;
    }

    public static List<T> FindMatchingTiles<T>(ITileNet<T> net, T tile, List<T> current) where T : class =>
        Around(net, tile).Where(n => net.SameKind(n, tile) && !current.Contains(n)).ToList();

    /// <summary>
    /// Returns the same-kind group reached from tile, without the tiles already in current. If tile
    /// itself is not in current, its first match finds it again as a neighbour and it lands in the
    /// result.
    /// </summary>
    public static List<T> FindAllMatchesTiles<T>(ITileNet<T> net, T tile, List<T> current) where T : class
    {
        List<T> matching = FindMatchingTiles(net, tile, current);
        if (matching.Count == 0)
        {
            return new List<T>();
        }
        var result = new List<T>(matching);
        // The whole ring is marked as seen before the recursion, so that two matches which touch
        // each other do not collect one another again.
        current.AddRange(matching);
        foreach (T m in matching)
        {
            List<T> sub = FindAllMatchesTiles(net, m, current);
            current.AddRange(sub);
            result.AddRange(sub);
        }
        return result;
    }

    public static List<T> FindLinkedTiles<T>(ITileNet<T> net, T tile, List<T> current) where T : class =>
        Around(net, tile).Where(n => !current.Contains(n)).ToList();

    public static List<T> FindAllLinkedTiles<T>(ITileNet<T> net, T tile, List<T> current) where T : class
    {
        List<T> linked = FindLinkedTiles(net, tile, current);
        if (linked.Count == 0)
        {
            return new List<T>();
        }
        var result = new List<T>(linked);
        current.AddRange(linked);
        foreach (T m in linked)
        {
            List<T> sub = FindAllLinkedTiles(net, m, current);
            current.AddRange(sub);
            result.AddRange(sub);
        }
        return result;
    }

    /// <summary>
    /// The starting tile is in the seen list and so not in the count: a root with three tiles
    /// linked to it gives 3.
    /// </summary>
    public static int CountAllLinkedTiles<T>(ITileNet<T> net, T tile) where T : class =>
        FindAllLinkedTiles(net, tile, new List<T> { tile }).Count;

    public static void ClearAllMatchesTiles<T>(ITileNet<T> net, T tile, List<T> allSurroundingTiles) where T : class
    {
        List<T> matches = FindAllMatchesTiles(net, tile, new List<T> { tile });
        if (matches.Count == 0)
        {
            return;
        }
        // Neighbours are gathered while the group is still in the net; the removals start only
        // after this loop.
        foreach (T m in matches.Append(tile))
        {
            foreach (T n in Around(net, m))
            {
                if (!allSurroundingTiles.Contains(n) && !matches.Contains(n))
                {
                    allSurroundingTiles.Add(n);
                }
            }
        }
        foreach (T m in matches)
        {
            net.Remove(m);
        }
        net.Remove(tile);
    }

    public static List<T> GetAllSurroundingTiles<T>(ITileNet<T> net, List<T> tiles) where T : class
    {
        var result = new List<T>();
        foreach (T t in tiles)
        {
            foreach (T n in Around(net, t))
            {
                if (!result.Contains(n) && !tiles.Contains(n))
                {
                    result.Add(n);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Depth-first search that does not test tile itself; GetTileRoot does that first. Tiles enter
    /// ignoreTiles before the search goes on from them, which ends it on loops. Null means that no
    /// root could be reached past the ignored tiles.
    /// </summary>
    public static T? LinkedTile<T>(ITileNet<T> net, T tile, List<T> ignoreTiles) where T : class
    {
        foreach (Vector2 d in rootSearch)
        {
            T? n = net.Neighbour(tile, d);
            if (n is null || ignoreTiles.Contains(n))
            {
                continue;
            }
            ignoreTiles.Add(n);
            if (net.IsRoot(n))
            {
                return n;
            }
            T? r = LinkedTile(net, n, ignoreTiles);
            if (r is not null && net.IsRoot(r))
            {
                return r;
            }
        }
        return null;
    }

    public static T? GetTileRoot<T>(ITileNet<T> net, T tile) where T : class =>
        net.IsRoot(tile) ? tile : LinkedTile(net, tile, new List<T> { tile });

    public static void RemoveAllLinkedTiles<T>(ITileNet<T> net, T tile) where T : class
    {
        if (net.IsRemoving(tile))
        {
            return;
        }
        // Marked before the recursion, or two neighbours would call each other without end. The
        // removal comes after it, so a chain A-B-C started at A is removed as C, B, A.
        net.MarkRemoving(tile);
        foreach (T n in Around(net, tile))
        {
            RemoveAllLinkedTiles(net, n);
        }
        net.Remove(tile);
    }

    /// <summary>
    /// The limit of 3 leaves out the root: a root with three linked tiles goes with them, one with
    /// four stays. Tiles of a group that is already being removed may come up again, and
    /// RemoveAllLinkedTiles then returns at once.
    /// </summary>
    public static void HandleAllSurroundingTiles<T>(ITileNet<T> net, List<T> present) where T : class
    {
        foreach (T t in present)
        {
            T? root = GetTileRoot(net, t);
            if (root is null)
            {
                RemoveAllLinkedTiles(net, t);
            }
            else if (CountAllLinkedTiles(net, root) <= 3)
            {
                RemoveAllLinkedTiles(net, root);
            }
        }
    }
}
