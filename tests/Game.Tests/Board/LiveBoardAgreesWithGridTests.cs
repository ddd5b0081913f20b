using CsCheck;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// Small random boards built twice, as real tiles that find each other by ray casts and as a grid: the walks
/// give the same tiles in the same order on both, so the ray lengths, the collider sizes and the direction
/// orders of the live board are what the rules assume.
/// </summary>
public class LiveBoardAgreesWithGridTests
{
    private static readonly Gen<(string[] Rows, int Pick)> boards =
        from width in Gen.Int[1, 6]
        from height in Gen.Int[1, 5]
        from cells in Gen.Int[0, 3].Array[width * height]
        from pick in Gen.Int[0, 29]
        select (Enumerable.Range(0, height)
            .Select(row => string.Join(' ', cells.Skip(row * width).Take(width).Select(c => c == 0 ? "." : ((char)('A' + c - 1)).ToString())))
            .ToArray(), pick);

    private static string Cells(IEnumerable<Tile?> tiles) => string.Join(" ", tiles.Select(t => t is null ? "-" : TextBoard.Where(t)));

    private static string Cells(IEnumerable<GridCell?> cells) => string.Join(" ", cells.Select(c => c?.ToString() ?? "-"));

    [Fact]
    public void FloodsRootsAndClearingAgreeBetweenTheLiveBoardAndTheGrid()
    {
        boards.Sample(c =>
        {
            GridNet grid = GridNet.Parse(c.Rows);
            GridCell[] cells = grid.All().ToArray();
            if (cells.Length == 0)
            {
                return;
            }
            GridCell g = cells[c.Pick % cells.Length];

            using var runtime = new Runtime(new RuntimeOptions { Input = new ScriptedInput() });
            TextBoard live = TextBoard.Place(runtime, c.Rows);
            runtime.RunFrame(runtime.Time.TargetFrameTime);
            Tile t = live[g.X, g.Y];
            string board = string.Join(" / ", c.Rows);

            Assert.True(Cells(TileWalks.FindAllLinked(grid, g, new TileList<GridCell> { g })) == Cells(t.FindAllLinkedTiles(new TileList<Tile> { t })), $"linked group differs on {board} from {g}");
            Assert.True(Cells(TileWalks.FindAllMatches(grid, g, new TileList<GridCell> { g })) == Cells(t.FindAllMatchesTiles(new TileList<Tile> { t })), $"matches differ on {board} from {g}");
            Assert.True(Cells([TileWalks.Root(grid, g)]) == Cells([t.GetTileRoot()]), $"root differs on {board} from {g}");

            var gridAround = new TileList<GridCell>();
            var liveAround = new TileList<Tile>();
            TileWalks.ClearAllMatches(grid, g, gridAround);
            t.ClearAllMatchesTiles(liveAround);
            runtime.RunFrame(runtime.Time.TargetFrameTime);
            Assert.True(Cells(gridAround) == Cells(liveAround), $"surroundings differ on {board} from {g}");
            Assert.True(Cells(grid.Removed) == string.Join(" ", live.Gone), $"removals differ on {board} from {g}");
        }, iter: 40, threads: 1);
    }
}
