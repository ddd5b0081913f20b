using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Tavrin.Bench;

/// <summary>
/// The neighbour lookups of a root search alone, on a still board: every tile asks its four neighbours, one ray at a
/// time and then in one look around, rounds after rounds in turn, so both are timed on the same board in the same
/// process. Prints the time per tile of each.
/// </summary>
internal static class NeighbourLoop
{
    private static readonly Vector2[] ways = [new(0f, -1f), new(1f, 0f), new(0f, 1f), new(-1f, 0f)];

    public static void Run(int tiles, int rounds)
    {
        SwapBoard board = SwapBoard.Build(tiles, rooted: false);
        List<Tile> all = board.Runtime.Scene.FindAll<Tile>().ToList();
        var single = new List<double>();
        var around = new List<double>();
        var into = new Tile?[4];
        long found = 0;
        for (int round = 0; round < rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            foreach (Tile t in all)
            {
                foreach (Vector2 w in ways)
                {
                    found += t.GetTile(w) is null ? 0 : 1;
                }
            }
            single.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / all.Count);
            start = Stopwatch.GetTimestamp();
            foreach (Tile t in all)
            {
                t.GetTiles(ways, into);
                foreach (Tile? n in into)
                {
                    found += n is null ? 0 : 1;
                }
            }
            around.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / all.Count);
        }
        long grid = board.Runtime.Physics.GridAnswers;
        board.Runtime.Dispose();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{all.Count} tiles, later half medians (best): four rays {Median(single):0} ({single.Min():0}) ns a tile, one look around {Median(around):0} ({around.Min():0}) ns a tile ({found} found, {grid} from the grid)"));
    }

    private static double Median(List<double> times)
    {
        List<double> later = times.Skip(times.Count / 2).Order().ToList();
        return later[later.Count / 2];
    }
}
