using System.Diagnostics;
using System.Globalization;

namespace Tavrin.Bench;

/// <summary>
/// Hanging swaps one after another in one process, each on a board built anew, with the heap tidied before each as the
/// harness does: the first swaps run code the runtime has not yet optimised, the later ones show the steady cost. The
/// harness's short job measures the fourth to sixth swap of its process, where much of the code is still on its way.
/// </summary>
internal static class SwapSeries
{
    public static void Run(int tiles, int swaps, int frames = 1)
    {
        var times = new List<double>(swaps);
        for (int i = 0; i < swaps; i++)
        {
            SwapBoard board = SwapBoard.Build(tiles, rooted: false, frames);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long start = Stopwatch.GetTimestamp();
            board.Swap();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            board.Runtime.Dispose();
        }
        Console.WriteLine(string.Join(" ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture))) + " ms");
        List<double> later = times.Skip(swaps / 2).Order().ToList();
        if (later.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"later half: median {later[later.Count / 2]:0.0} ms, best {later[0]:0.0} ms"));
        }
    }
}
