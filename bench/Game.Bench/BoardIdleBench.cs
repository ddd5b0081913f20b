using BenchmarkDotNet.Attributes;

namespace Tavrin.Bench;

/// <summary>
/// One frame of a settled board with nothing to do, at 1,000, 10,000 and 100,000 tiles, in one run: the ratios
/// against the smallest board show whether idle tiles cost anything per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BoardIdleBench
{
    private SwapBoard small = null!;
    private SwapBoard middle = null!;
    private SwapBoard large = null!;

    [GlobalSetup]
    public void Build()
    {
        small = SwapBoard.Build(1_000, rooted: true);
        middle = SwapBoard.Build(10_000, rooted: true);
        large = SwapBoard.Build(100_000, rooted: true);
    }

    [GlobalCleanup]
    public void Drop()
    {
        small.Runtime.Dispose();
        middle.Runtime.Dispose();
        large.Runtime.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Idle1k() => small.Runtime.RunFrame(small.Runtime.Time.TargetFrameTime);

    [Benchmark]
    public void Idle10k() => middle.Runtime.RunFrame(middle.Runtime.Time.TargetFrameTime);

    [Benchmark]
    public void Idle100k() => large.Runtime.RunFrame(large.Runtime.Time.TargetFrameTime);
}
