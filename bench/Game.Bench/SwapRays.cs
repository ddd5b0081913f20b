/*
 * Prints one row per board, the rooted sizes first, then the hanging ones. Each board is built
 * afresh, swapped once and disposed. Rays and removals are differences between readings around the
 * swap.
 */
using System.Globalization;

namespace Tavrin.Bench;

/// <summary>Counts what one swap visits: neighbour rays cast and tiles removed, per board size.</summary>
internal static class SwapRays
{
    public static void Report()
    {
        Console.WriteLine("tiles    rooted  rays/swap  removed  rays/removed");
        foreach (bool rooted in new[] { true, false })
        {
            foreach (int tiles in new[] { 1_000, 10_000, 100_000 })
            {
                SwapBoard b = SwapBoard.Build(tiles, rooted);
                long before = b.Board.neighbourRays;
                int present = b.Runtime.Scene.FindAll<Tile>().Count;
                b.Swap();
                long rays = b.Board.neighbourRays - before;
                int removed = present - b.Runtime.Scene.FindAll<Tile>().Count;
                // Count is the tiles really built: asking for 1,000 gives 32 by 32, so 1,024
                // rooted but 994 hanging, where the base row keeps two.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{b.Count,-8} {rooted,-7} {rays,-10} {removed,-8} {(removed == 0 ? 0 : (double)rays / removed),6:0.0}"));
                b.Runtime.Dispose();
            }
        }
    }
}
