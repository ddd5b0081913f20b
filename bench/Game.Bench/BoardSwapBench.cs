using BenchmarkDotNet.Attributes;

namespace Tavrin.Bench;

/// <summary>
/// One swap's clearing and follow-up (two frames) on boards of 1,000, 10,000 and 100,000 tiles, beside two idle
/// frames on the same board. On a rooted board only the cleared pairs and their border are visited; on a
/// hanging board the whole block above is walked and removed, so the cost follows the tiles visited.
/// Neighbour rays per swap: run the program with <c>--rays</c>.
/// </summary>
[ShortRunJob]
public class BoardSwapBench
{
    private SwapBoard board = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Tiles { get; set; }

    [Params(true, false)]
    public bool Rooted { get; set; }

    [IterationSetup]
    public void Build() => board = SwapBoard.Build(Tiles, Rooted);

    [IterationCleanup]
    public void Drop() => board.Runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleFrames() => board.Idle();

    [Benchmark]
    public void SwapClearAndFollowUp() => board.Swap();
}
