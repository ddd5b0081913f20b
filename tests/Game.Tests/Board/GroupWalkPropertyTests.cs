using CsCheck;

namespace Tavrin.Tests.Board;

/// <summary>
/// On random boards the board's stack-free walks must agree with the plain recursion: the same results in the
/// same order, the same removals in the same order, and the same neighbour questions in the same order (so
/// each tile is entered exactly as often as the recursion enters it).
/// </summary>
public class GroupWalkPropertyTests
{
    private static readonly Gen<string[]> boards =
        from width in Gen.Int[1, 8]
        from height in Gen.Int[1, 8]
        from kinds in Gen.Int[1, 4]
        from cells in Gen.Int[0, kinds].Array[width * height]
        select Enumerable.Range(0, height)
            .Select(row => string.Join(' ', cells.Skip(row * width).Take(width).Select(c => c == 0 ? "." : ((char)('A' + c - 1)).ToString())))
            .ToArray();

    private static readonly Gen<(string[] Rows, int Pick, ulong Subset)> cases =
        from rows in boards
        from pick in Gen.Int[0, 63]
        from subset in Gen.ULong
        select (rows, pick, subset);

    /// <summary>Runs <paramref name="fast"/> and <paramref name="slow"/> on two copies of one board and compares what they report and ask.</summary>
    private static void Same(string[] rows, int pick, Func<GridNet, GridCell, string> fast, Func<GridNet, GridCell, string> slow, bool sameQuestions = true)
    {
        GridNet a = GridNet.Parse(rows);
        GridNet b = GridNet.Parse(rows);
        GridCell[] cellsA = a.All().ToArray();
        if (cellsA.Length == 0)
        {
            return;
        }
        GridCell[] cellsB = b.All().ToArray();
        int i = pick % cellsA.Length;
        string board = string.Join(" / ", rows);
        Assert.True(slow(b, cellsB[i]) == fast(a, cellsA[i]), $"results differ on {board} from {cellsA[i]}");
        Assert.True(Text(b.Removed) == Text(a.Removed), $"removals differ on {board} from {cellsA[i]}");
        if (sameQuestions)
        {
            Assert.True(b.Questions.SequenceEqual(a.Questions), $"neighbour questions differ on {board} from {cellsA[i]}");
        }
    }

    private static string Text(IEnumerable<GridCell?> cells) => string.Join(" ", cells.Select(c => c?.ToString() ?? "-"));

    /// <summary>The cells whose bit is set in <paramref name="subset"/>, in board order.</summary>
    private static List<GridCell> Subset(GridNet net, ulong subset) =>
        net.All().Where((_, i) => (subset >> (i % 64) & 1) != 0).ToList();

    [Fact]
    public void FloodsMatchTheRecursionInResultsOrderAndQuestions()
    {
        cases.Sample(c =>
        {
            Same(c.Rows, c.Pick,
                (n, t) => Text(TileWalks.FindAllMatches(n, t, new TileList<GridCell> { t })),
                (n, t) => Text(RecursiveReference.FindAllMatchesTiles(n, t, new List<GridCell> { t })));
            Same(c.Rows, c.Pick,
                (n, t) => Text(TileWalks.FindAllLinked(n, t, new TileList<GridCell> { t })),
                (n, t) => Text(RecursiveReference.FindAllLinkedTiles(n, t, new List<GridCell> { t })));
            // A starting list that need not hold the tile itself, nor only its neighbours.
            Same(c.Rows, c.Pick,
                (n, t) => Text(TileWalks.FindAllMatches(n, t, new TileList<GridCell>(Subset(n, c.Subset)))),
                (n, t) => Text(RecursiveReference.FindAllMatchesTiles(n, t, Subset(n, c.Subset))));
            Same(c.Rows, c.Pick,
                (n, t) => Text(TileWalks.FindAllLinked(n, t, new TileList<GridCell>(Subset(n, c.Subset)))),
                (n, t) => Text(RecursiveReference.FindAllLinkedTiles(n, t, Subset(n, c.Subset))));
            Same(c.Rows, c.Pick,
                (n, t) => TileWalks.CountAllLinked(n, t).ToString(),
                (n, t) => RecursiveReference.CountAllLinkedTiles(n, t).ToString());
            Same(c.Rows, c.Pick,
                (n, t) => Text(TileWalks.FindMatching(n, t, new TileList<GridCell>(Subset(n, c.Subset)))),
                (n, t) => Text(RecursiveReference.FindMatchingTiles(n, t, Subset(n, c.Subset))));
        }, iter: 400);
    }

    [Fact]
    public void RootSearchMatchesTheRecursionInResultOrderAndQuestions()
    {
        cases.Sample(c =>
        {
            Same(c.Rows, c.Pick,
                (n, t) => Text([TileWalks.Root(n, t)]),
                (n, t) => Text([RecursiveReference.GetTileRoot(n, t)]));
            Same(c.Rows, c.Pick,
                (n, t) =>
                {
                    var ignore = new TileList<GridCell>(Subset(n, c.Subset));
                    GridCell? r = TileWalks.LinkedRoot(n, t, ignore);
                    return Text([r]) + " | " + Text(ignore.Distinct());
                },
                (n, t) =>
                {
                    List<GridCell> ignore = Subset(n, c.Subset);
                    GridCell? r = RecursiveReference.LinkedTile(n, t, ignore);
                    return Text([r]) + " | " + Text(ignore.Distinct());
                });
        }, iter: 400);
    }

    [Fact]
    public void ClearingSurroundingsAndRemovalMatchTheRecursion()
    {
        cases.Sample(c =>
        {
            Same(c.Rows, c.Pick,
                (n, t) =>
                {
                    var all = new TileList<GridCell>(Subset(n, c.Subset));
                    TileWalks.ClearAllMatches(n, t, all);
                    return Text(all);
                },
                (n, t) =>
                {
                    List<GridCell> all = Subset(n, c.Subset);
                    RecursiveReference.ClearAllMatchesTiles(n, t, all);
                    return Text(all);
                });
            Same(c.Rows, c.Pick,
                (n, t) => Text(TileWalks.Surrounding(n, new TileList<GridCell>(Subset(n, c.Subset).Append(t)))),
                (n, t) => Text(RecursiveReference.GetAllSurroundingTiles(n, Subset(n, c.Subset).Append(t).ToList())));
            Same(c.Rows, c.Pick,
                (n, t) =>
                {
                    TileWalks.RemoveAllLinked(n, t);
                    return "";
                },
                (n, t) =>
                {
                    RecursiveReference.RemoveAllLinkedTiles(n, t);
                    return "";
                });
        }, iter: 400);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeClearingAndFollowUpRemovesTheSameTilesInTheSameOrder(bool marks)
    {
        // The follow-up stops counting a rooted group once it is known to be big enough to stay, so only the
        // questions of the full count differ; what leaves the board, and when, must not, whether the walks note what
        // they heard in tables or on the tiles.
        cases.Sample(c =>
        {
            Same(c.Rows, c.Pick,
                (n, t) =>
                {
                    n.KeepsMarks = marks;
                    return FollowUp(n, t, fast: true);
                },
                (n, t) => FollowUp(n, t, fast: false),
                sameQuestions: false);
        }, iter: 400);
    }

    /// <summary>Clears from a tile and its right-hand neighbour, ends the frame, and runs the follow-up.</summary>
    private static string FollowUp(GridNet net, GridCell tile, bool fast)
    {
        GridCell? other = net[tile.X + 1, tile.Y] ?? net[tile.X, tile.Y + 1];
        var swapped = new List<GridCell> { tile };
        if (other is not null)
        {
            swapped.Add(other);
        }
        var fastList = new TileList<GridCell>(swapped);
        foreach (GridCell s in swapped.AsEnumerable().Reverse().ToArray())
        {
            if (fast)
            {
                TileWalks.ClearAllMatches(net, s, fastList);
            }
            else
            {
                RecursiveReference.ClearAllMatchesTiles(net, s, swapped);
            }
        }
        List<GridCell> listed = fast ? fastList.ToList() : swapped;
        string cleared = Text(net.Removed);
        net.EndFrame();
        List<GridCell> present = listed.Where(net.Exists).ToList();
        if (fast)
        {
            TileWalks.HandleSurroundings(net, present);
        }
        else
        {
            RecursiveReference.HandleAllSurroundingTiles(net, present);
        }
        return cleared + " | " + Text(listed);
    }
}
