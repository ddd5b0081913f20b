using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tavrin.Bench;

/// <summary>
/// A frame in which 1,000 tiles of the board are on their way to their targets, beside the idle frame of the same
/// board: (Moving - Idle) / 1,000 is the cost of one moving tile, which should not grow with the board.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TileMoveBench
{
    public const int MOVERS = 1_000;

    private SwapBoard board = null!;
    private Tile[] movers = null!;
    private float side = 1f;

    [Params(1_000, 10_000, 100_000)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Build()
    {
        board = SwapBoard.Build(Tiles, rooted: true);
        movers = board.Runtime.Scene.FindAll<Tile>().Take(MOVERS).ToArray();
    }

    [GlobalCleanup]
    public void Drop() => board.Runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void Idle() => board.Runtime.RunFrame(board.Runtime.Time.TargetFrameTime);

    /// <summary>Each mover is sent half a unit to one side, then the other, so it never arrives in a measured frame.</summary>
    [Benchmark]
    public void Moving()
    {
        side = -side;
        var way = new Vector3(0f, 0f, 0.5f * side);
        foreach (Tile t in movers)
        {
            t.Pos = t.Transform.Position + way;
        }
        board.Runtime.RunFrame(board.Runtime.Time.TargetFrameTime);
    }
}
