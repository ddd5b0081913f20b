/*
 * Hands the arguments to BenchmarkDotNet's switcher unless they are exactly --destroy-once and a
 * size. That pair times one DestroyBench run by hand and prints the result. Each bench object goes
 * through Build, DestroyAllInOneFrame and Drop in turn.
 */
using BenchmarkDotNet.Running;

namespace Kiln.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--destroy-once", string size])
        {
            // One frame's destruction outside the harness, for a profiler to look at, after a small one to warm up.
            var warm = new DestroyBench { Trees = 2_000 };
            warm.Build();
            warm.DestroyAllInOneFrame();
            warm.Drop();
            var bench = new DestroyBench { Trees = int.Parse(size, System.Globalization.CultureInfo.InvariantCulture) };
            bench.Build();
            // Baselines are read after Build, so the differences leave out the cost of building.
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bench.DestroyAllInOneFrame();
            // Operands evaluate left to right, so the time is read before the counters.
            Console.WriteLine($"destroy: {clock.Elapsed.TotalMilliseconds:0.0} ms, "
                + $"{GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs} collections, "
                + $"{(GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1e6:0.0} MB allocated");
            bench.Drop();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
