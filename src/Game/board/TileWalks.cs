using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kiln.Core;

namespace Tavrin;

/// <summary>
/// The group rules of the board, written as loops over explicit stacks so that a linked group of any size
/// walks in heap memory instead of on the call stack. Each walk visits the tiles, asks for their neighbours and
/// orders its results exactly as the plain depth-first recursion would: results are appended when a tile is
/// entered, and a tile's neighbours are entered one after another, each walked to the end before the next.
/// </summary>
internal static class TileWalks
{
    /// <summary>A rooted group with this many tiles besides its root, or fewer, is too small to stay.</summary>
    public const int SMALL_GROUP = 3;

    // How many tiles down its path a root search stepping back asks for the memory of the answers it will take up.
    private const int BACK_AHEAD = 8;

    /// <summary>Root search prefers to step down first, then right, up and left.</summary>
    private static readonly Vector2[] rootSearch =
    [
        new(0f, -1f),
        new(1f, 0f),
        new(0f, 1f),
        new(-1f, 0f),
    ];

    /// <summary>The same-named neighbours of <paramref name="tile"/> not in <paramref name="current"/>; the list is left as it is.</summary>
    public static TileList<T> FindMatching<T, TNet>(TNet net, T tile, TileList<T> current)
        where T : class where TNet : ITileNet<T> =>
        Near(net, tile, current, matchKind: true);

    /// <summary>The neighbours of <paramref name="tile"/> not in <paramref name="current"/>; the list is left as it is.</summary>
    public static TileList<T> FindLinked<T, TNet>(TNet net, T tile, TileList<T> current)
        where T : class where TNet : ITileNet<T> =>
        Near(net, tile, current, matchKind: false);

    /// <summary>Every tile joined to <paramref name="tile"/> through tiles of its kind that was not in <paramref name="current"/>; extends it.</summary>
    public static TileList<T> FindAllMatches<T, TNet>(TNet net, T tile, TileList<T> current)
        where T : class where TNet : ITileNet<T> =>
        Flood(net, tile, current, matchKind: true, int.MaxValue);

    /// <summary>Every tile joined to <paramref name="tile"/> at all that was not in <paramref name="current"/>; extends it.</summary>
    public static TileList<T> FindAllLinked<T, TNet>(TNet net, T tile, TileList<T> current)
        where T : class where TNet : ITileNet<T> =>
        Flood(net, tile, current, matchKind: false, int.MaxValue);

    /// <summary>The size of the linked group of <paramref name="tile"/> without it.</summary>
    public static int CountAllLinked<T, TNet>(TNet net, T tile)
        where T : class where TNet : ITileNet<T> =>
        Flood(net, tile, new TileList<T> { tile }, matchKind: false, int.MaxValue).Count;

    /// <summary>
    /// Like <see cref="CountAllLinked"/>, but stops once the count passes <paramref name="limit"/>: a caller that
    /// only asks "is the group small?" need not walk a group of a hundred thousand tiles to hear "no".
    /// </summary>
    public static int CountAllLinkedUpTo<T, TNet>(TNet net, T tile, int limit)
        where T : class where TNet : ITileNet<T> =>
        Flood(net, tile, new TileList<T> { tile }, matchKind: false, limit).Count;

    /// <summary>The tiles bordering <paramref name="tiles"/> that are not among them, each once.</summary>
    public static TileList<T> Surrounding<T, TNet>(TNet net, TileList<T> tiles)
        where T : class where TNet : ITileNet<T>
    {
        var result = new TileList<T>();
        var near = new List<T>(4);
        foreach (T t in tiles)
        {
            near.Clear();
            net.Neighbours(t, near);
            foreach (T n in near)
            {
                if (!tiles.Contains(n))
                {
                    result.AddNew(n);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Removes the same-named group of <paramref name="tile"/> when it has two tiles or more, and appends the
    /// tiles around the group to <paramref name="allSurroundingTiles"/>, each once.
    /// </summary>
    public static void ClearAllMatches<T, TNet>(TNet net, T tile, TileList<T> allSurroundingTiles)
        where T : class where TNet : ITileNet<T>
    {
        TileList<T> matches = FindAllMatches(net, tile, new TileList<T> { tile });
        if (matches.Count == 0)
        {
            return;
        }
        var near = new List<T>(4);
        for (int i = 0; i <= matches.Count; i++)
        {
            T m = i < matches.Count ? matches[i] : tile;
            near.Clear();
            net.Neighbours(m, near);
            foreach (T n in near)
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

    /// <summary><paramref name="tile"/> itself when it is a root, else a root of its linked group, else null.</summary>
    public static T? Root<T, TNet>(TNet net, T tile)
        where T : class where TNet : ITileNet<T> =>
        net.IsRoot(tile) ? tile : LinkedRoot(net, tile, new TileList<T> { tile });

    /// <summary>
    /// Depth-first search for a root from <paramref name="tile"/>, entering each tile at most once (the ones
    /// entered are appended to <paramref name="ignoreTiles"/>) and trying down, right, up, left at every tile.
    /// </summary>
    public static T? LinkedRoot<T, TNet>(TNet net, T tile, TileList<T> ignoreTiles)
        where T : class where TNet : ITileNet<T>
    {
        ArgumentNullException.ThrowIfNull(ignoreTiles);
        return LinkedRoot(net, tile, ignoreTiles, null);
    }

    /// <summary>
    /// The root search. With <paramref name="answers"/> it asks a tile's four neighbours together when it enters the
    /// tile and writes them all down, taking them one by one as the search without answers asks them; the tiles
    /// entered are those it opened answers for (the start among them): no list of them is kept besides.
    /// </summary>
    private static T? LinkedRoot<T, TNet>(TNet net, T tile, TileList<T>? ignoreTiles, Answers<T>? answers)
        where T : class where TNet : ITileNet<T>
    {
        if (answers is null)
        {
            return Search(net, tile, ignoreTiles, null);
        }
        // Work the search started ahead of itself ends with it.
        try
        {
            return Search(net, tile, null, answers);
        }
        finally
        {
            answers.StopLooking();
        }
    }

    // The search itself: with answers, it notes the tiles it enters there; without, in the list of tiles to ignore.
    private static T? Search<T, TNet>(TNet net, T tile, TileList<T>? ignoreTiles, Answers<T>? answers)
        where T : class where TNet : ITileNet<T>
    {
        List<(T Tile, int Next, int Base)> path = answers?.Path ?? new();
        path.Clear();
        path.Add((tile, 0, answers?.Open(net, tile) ?? 0));
        while (path.Count > 0)
        {
            ref (T Tile, int Next, int Base) top = ref CollectionsMarshal.AsSpan(path)[^1];
            (T at, int next, int slots) = top;
            if (next == rootSearch.Length)
            {
                path.RemoveAt(path.Count - 1);
                // Stepping back, the search takes up the answers of tiles it entered long ago: their memory is asked
                // for a few tiles early.
                if (answers is not null && path.Count > BACK_AHEAD)
                {
                    answers.AskAhead(path[^BACK_AHEAD].Base);
                }
                continue;
            }
            top.Next = next + 1;
            T? n;
            if (answers is not null)
            {
                n = answers.Heard(slots + next);
                net.Heard(at, rootSearch[next]);
            }
            else
            {
                n = net.Neighbour(at, rootSearch[next]);
            }
            if (n is null || (answers is not null ? answers.Has(net, n) : !ignoreTiles!.AddNew(n)))
            {
                continue;
            }
            if (answers is not null ? answers.IsRoot(net, n) : net.IsRoot(n))
            {
                return n;
            }
            path.Add((n, 0, answers?.Open(net, n) ?? 0));
        }
        return null;
    }

    /// <summary>
    /// Removes every tile reachable from <paramref name="tile"/>, whatever its kind. A tile's own removal is asked
    /// for after all of its neighbours have been walked; tiles already being removed are not entered again.
    /// </summary>
    public static void RemoveAllLinked<T, TNet>(TNet net, T tile)
        where T : class where TNet : ITileNet<T> =>
        RemoveAllLinked(net, tile, null);

    /// <summary>The removal walk, taking the neighbours from <paramref name="answers"/> where a root search wrote them down.</summary>
    private static void RemoveAllLinked<T, TNet>(TNet net, T tile, Answers<T>? answers)
        where T : class where TNet : ITileNet<T>
    {
        if (net.IsRemoving(tile))
        {
            return;
        }
        // A tile the search heard is stepped through in its four answers, where they were written down; one asked anew
        // has its neighbours in a shared buffer, whose part a finished tile gives back. A walk from a search's answers
        // goes no deeper than the tiles the search met. The path is an array of plain values: storing into it needs
        // no check of what it holds.
        var near = new List<T>();
        var path = new Step<T>[Math.Max(answers?.Tiles ?? 0, 16)];
        int depth = 0;
        Enter(tile);
        while (depth > 0)
        {
            // Entering a tile may move the path; the reference is not used past it.
            ref Step<T> at = ref path[depth - 1];
            if (at.next < at.end)
            {
                T? n = at.heard ? answers!.Heard(at.start + walkOrder[at.next++]) : near[at.next++];
                if (n is not null && !net.IsRemoving(n))
                {
                    Enter(n);
                }
                continue;
            }
            // The tiles below on the path go next unless the walk meets new ones first: the net may start loading what
            // their removals read, a step further for each thing that is found through the one before.
            for (int stage = 0; stage < READY_STAGES; stage++)
            {
                int ahead = depth - 1 - ((READY_STAGES - stage) * READY_AHEAD);
                if (ahead >= 0)
                {
                    ref Step<T> soon = ref path[ahead];
                    net.Soon(soon.tile, stage);
                    if (stage == 0 && soon.heard)
                    {
                        // Its neighbours are asked whether they are being removed before it goes.
                        for (int k = soon.next; k < 4; k++)
                        {
                            if (answers!.Heard(soon.start + walkOrder[k]) is { } n)
                            {
                                net.Soon(n, 0);
                            }
                        }
                    }
                }
            }
            net.Remove(at.tile);
            if (!at.heard)
            {
                CollectionsMarshal.SetCount(near, at.start);
            }
            depth--;
        }

        void Enter(T t)
        {
            net.MarkRemoving(t);
            if (depth == path.Length)
            {
                Array.Resize(ref path, depth * 2);
            }
            if (answers is not null && answers.Opened(t, out int slots))
            {
                path[depth++] = new Step<T> { tile = t, heard = true, start = slots, next = 0, end = 4 };
                return;
            }
            int start = near.Count;
            net.Neighbours(t, near);
            path[depth++] = new Step<T> { tile = t, start = start, next = start, end = near.Count };
        }
    }

    // How many stages of loading the net is told of, and how many removals apart they are.
    private const int READY_STAGES = 3;
    private const int READY_AHEAD = 4;

    /// <summary>The search asked down, right, up, left; the removal walk enters up, down, left, right.</summary>
    private static readonly int[] walkOrder = [2, 0, 3, 1];

    /// <summary>
    /// A tile on the removal walk's path and the neighbours still to enter: its four answers from the search where it
    /// <see cref="heard"/> them (slots from <see cref="start"/>), else its part of the walk's buffer.
    /// </summary>
    private struct Step<T>
    {
        public T tile;
        public bool heard;
        public int start;
        public int end;
        public int next;
    }

    /// <summary>
    /// The follow-up after tiles left the board: each listed tile whose linked group reaches no root is removed
    /// with its group, and a rooted group of four tiles or fewer is removed from its root.
    /// </summary>
    public static void HandleSurroundings<T, TNet>(TNet net, IReadOnlyList<T> present)
        where T : class where TNet : ITileNet<T>
    {
        var answers = new Answers<T>(net);
        foreach (T t in present)
        {
            // A tile already marked belongs to a group whose removal walk has run whole in this frame: asking for
            // its root again would walk that group once more only to remove nothing.
            if (net.IsRemoving(t))
            {
                continue;
            }
            // A search that finds no root has met the whole linked group and heard every tile's neighbours: the
            // removal walks it again from what was heard, asking nothing twice.
            answers.Clear();
            T? root = net.IsRoot(t) ? t : LinkedRoot(net, t, null, answers);
            if (root is null)
            {
                net.WillFall(t, answers.Tiles);
                RemoveAllLinked(net, t, answers);
            }
            else if (CountAllLinkedUpTo(net, root, SMALL_GROUP) <= SMALL_GROUP)
            {
                RemoveAllLinked(net, root);
            }
        }
    }

    private static TileList<T> Near<T, TNet>(TNet net, T tile, TileList<T> current, bool matchKind)
        where T : class where TNet : ITileNet<T>
    {
        var result = new TileList<T>();
        var near = new List<T>(4);
        net.Neighbours(tile, near);
        foreach (T n in near)
        {
            if ((!matchKind || net.SameKind(n, tile)) && !current.Contains(n))
            {
                result.AddNew(n);
            }
        }
        return result;
    }

    /// <summary>
    /// The flood behind the "find all" walks. Entering a tile appends its new neighbours to the result in one
    /// block; the result list itself then serves as the stack of blocks still to enter, so nothing else grows
    /// with the group. Stops early once the result holds more than <paramref name="limit"/> tiles.
    /// </summary>
    private static TileList<T> Flood<T, TNet>(TNet net, T tile, TileList<T> current, bool matchKind, int limit)
        where T : class where TNet : ITileNet<T>
    {
        var result = new TileList<T>();
        var near = new List<T>(4);
        var blocks = new List<(int Next, int End)>();
        Enter(tile);
        while (blocks.Count > 0 && result.Count <= limit)
        {
            (int next, int end) = blocks[^1];
            if (next == end)
            {
                blocks.RemoveAt(blocks.Count - 1);
                continue;
            }
            blocks[^1] = (next + 1, end);
            Enter(result[next]);
        }
        return result;

        void Enter(T t)
        {
            int start = result.Count;
            near.Clear();
            net.Neighbours(t, near);
            foreach (T n in near)
            {
                if ((!matchKind || net.SameKind(n, t)) && !current.Contains(n))
                {
                    current.Add(n);
                    result.Add(n);
                }
            }
            if (result.Count > start)
            {
                blocks.Add((start, result.Count));
            }
        }
    }

    /// <summary>
    /// The neighbours a root search heard, four to a tile in the search's order (down, right, up, left), so that a
    /// removal walk over the same tiles in the same frame can take them from here. Where a tile's answers begin is
    /// noted on the tile itself when the net keeps marks, under a stamp of this search, else in a table.
    /// </summary>
    private sealed class Answers<T> where T : class
    {
        // A board tile's fields, where the search's mark is.
        private const int TILE_BYTES = 192;

        private static int stamps;

        private readonly Dictionary<T, int> first = new(TileIdentity<T>.Comparer);
        private readonly List<T?> heard = new();
        private readonly ITileNet<T>? marks;
        private int stamp;

        // Looks are worked out ahead of the search once this many answers are written down; the work while it runs.
        private readonly long lookAheadAt;
        private ILookAhead<T>? ahead;

        public Answers(ITileNet<T> net)
        {
            marks = net.KeepsMarks ? net : null;
            lookAheadAt = 4L * net.LookAheadFrom;
            Clear();
        }

        /// <summary>The search's path, kept from one search to the next.</summary>
        public List<(T Tile, int Next, int Base)> Path { get; } = new();

        /// <summary>How many tiles the search entered.</summary>
        public int Tiles => heard.Count / 4;

        public void Clear()
        {
            first.Clear();
            heard.Clear();
            // A stamp no search of this process had: marks of earlier searches say nothing about this one.
            do
            {
                stamp = Interlocked.Increment(ref stamps);
            }
            while (stamp == 0);
        }

        /// <summary>Asks the tile's four neighbours, writes them down and gives back where they begin.</summary>
        public int Open<TNet>(TNet net, T tile) where TNet : ITileNet<T>
        {
            int start = heard.Count;
            if (marks is not null)
            {
                net.Mark(tile) = new WalkMark(stamp, start);
            }
            else
            {
                first[tile] = start;
            }
            CollectionsMarshal.SetCount(heard, start + 4);
            Span<T?> into = CollectionsMarshal.AsSpan(heard).Slice(start, 4);
            if (ahead is null || !ahead.TryTake(tile, into))
            {
                net.Around(tile, rootSearch, into);
            }
            if (start == lookAheadAt)
            {
                LookAhead(net, tile);
            }
            return start;
        }

        // Kept out of the way of the look of every tile: a search that grows this large starts it once.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void LookAhead<TNet>(TNet net, T tile) where TNet : ITileNet<T> => ahead = net.LookAhead(tile, stamp, rootSearch);

        /// <summary>Whether the tile is a root, as worked out ahead with its look when that is ready, else as the net says.</summary>
        public bool IsRoot<TNet>(TNet net, T tile) where TNet : ITileNet<T> =>
            ahead is not null && ahead.TryRoot(tile, out bool root) ? root : net.IsRoot(tile);

        /// <summary>Ends the work ahead of the search, if it started any, and waits for it.</summary>
        public void StopLooking()
        {
            ILookAhead<T>? looks = ahead;
            ahead = null;
            looks?.Stop();
        }

        /// <summary>The answer written down in <paramref name="slot"/>.</summary>
        public T? Heard(int slot) => heard[slot];

        /// <summary>Asks for the memory of the four answers from <paramref name="start"/> on: only a hint.</summary>
        public void AskAhead(int start)
        {
            for (int s = start; s < start + 4; s++)
            {
                CacheHint.Prefetch(heard[s], TILE_BYTES);
            }
        }

        /// <summary>Whether the search entered the tile (it opened answers for it).</summary>
        public bool Has<TNet>(TNet net, T tile) where TNet : ITileNet<T> =>
            marks is not null ? net.Mark(tile).Stamp == stamp : first.ContainsKey(tile);

        /// <summary>Where the tile's four answers begin (down, right, up, left), if they are here.</summary>
        public bool Opened(T tile, out int start)
        {
            if (marks is null)
            {
                return first.TryGetValue(tile, out start);
            }
            WalkMark mark = marks.Mark(tile);
            start = mark.Value;
            return mark.Stamp == stamp;
        }
    }
}
