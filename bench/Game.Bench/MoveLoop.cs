/*
 * Compares frames with moving tiles to idle frames on one rooted board. The idle frames run first,
 * then the moving ones, both through the local function Measure. Their difference, shared among
 * the movers, is the printed cost per tile.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Tavrin.Bench;

/// <summary>Runs frames in which a thousand tiles move, and prints the cost per moving tile beside idle frames.</summary>
internal static class MoveLoop
{
    public static void Run(int tiles, int frames)
    {
        SwapBoard board = SwapBoard.Build(tiles, rooted: true);
        Tile[] movers = board.Runtime.Scene.FindAll<Tile>().Take(TileMoveBench.MOVERS).ToArray();
        float side = 1f;
        double idle = Measure(frames, () => { });
        double moving = Measure(frames, () =>
        {
            // The sign flips each frame, so targets lie 0.5 below, then 0.5 above, the tile's
            // current z.
            side = -side;
            var way = new Vector3(0f, 0f, 0.5f * side);
            foreach (Tile t in movers)
            {
                t.Pos = t.Transform.Position + way;
            }
        });
        // With idle 2 ms, moving 3 ms and 1,000 movers: 0.001 * 1e6 / 1,000 = 1 us.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{tiles} tiles: idle {idle * 1e3:0.000} ms, moving {moving * 1e3:0.000} ms, {(moving - idle) * 1e6 / movers.Length:0.00} us per moving tile"));
        board.Runtime.Dispose();

        double Measure(int count, Action before)
        {
            var clock = new Stopwatch();
            for (int i = 0; i < count; i++)
            {
                // Runs with the clock stopped, so setting the targets is not timed.
                before();
                clock.Start();
                board.Runtime.RunFrame(board.Runtime.Time.TargetFrameTime);
                clock.Stop();
            }
            return clock.Elapsed.TotalSeconds / count;
        }
    }
}
