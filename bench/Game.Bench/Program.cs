using BenchmarkDotNet.Running;

namespace Tavrin.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--rays"])
        {
            SwapRays.Report();
            return;
        }
        if (args is ["--swap-once", string size])
        {
            // One hanging swap outside the harness, for a profiler to look at, after one on a small board to warm up.
            SwapBoard warm = SwapBoard.Build(2_000, rooted: false);
            warm.Swap();
            warm.Runtime.Dispose();
            SwapBoard b = SwapBoard.Build(int.Parse(size, System.Globalization.CultureInfo.InvariantCulture), rooted: false);
            int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            TimeSpan cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            TimeSpan paused = GC.GetTotalPauseDuration();
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            b.Swap();
            long made = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            Console.WriteLine($"cpu {(System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds:0} ms, "
                + $"collector pauses {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} ms");
            Console.WriteLine($"swap: {clock.Elapsed.TotalMilliseconds:0.0} ms, "
                + $"{GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs} collections, {made / 1e6:0.0} MB allocated");
            return;
        }
        if (args is ["--swap-series", string settledTiles, string settledSwaps, "--settled"])
        {
            // The same on boards that ran two seconds before the swap, as a level the player has been looking at.
            SwapSeries.Run(int.Parse(settledTiles, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(settledSwaps, System.Globalization.CultureInfo.InvariantCulture), frames: 120);
            return;
        }
        if (args is ["--swap-series", string boardTiles, string swaps])
        {
            // Hanging swaps in a row, each on a fresh board: how the cost settles as the runtime optimises the code.
            SwapSeries.Run(int.Parse(boardTiles, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(swaps, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (args is ["--neighbour-loop", string lookupTiles, string rounds])
        {
            // Every tile of a still board asks its four neighbours, ray by ray and in one look around, in turn.
            NeighbourLoop.Run(int.Parse(lookupTiles, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(rounds, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (args is ["--move-loop", string tiles, string frames])
        {
            // Frames with a thousand tiles on their way, outside the harness, for a profiler to look at.
            MoveLoop.Run(int.Parse(tiles, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
