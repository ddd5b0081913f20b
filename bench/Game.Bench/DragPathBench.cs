using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln;

namespace Tavrin.Bench;

/// <summary>
/// One frame of a held drag on a board of 10,000 tiles, the pointer swept 1,080 pixels across the empty sky above
/// the board in that frame: the worst case of walking the pointer's path, every step of it a ray that finds no tile.
/// <see cref="Held"/> is the same frame with the pointer still, so the difference is the walk.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DragPathBench
{
    private SwapBoard board = null!;
    private ScriptedInput input = null!;
    private bool right;

    [GlobalSetup]
    public void Setup()
    {
        board = SwapBoard.Build(10_000, rooted: true);
        input = new ScriptedInput();
        board.Runtime.Input = input;
        SceneObject eye = board.Runtime.Scene.CreateObject("Main Camera");
        eye.Tag = Camera.MAIN_TAG;
        eye.Transform.Position = new Vector3(50f, 120f, -60f);
        eye.Add<Camera>();
        input.PointerPress(new Vector2(100f, 700f));
        board.Runtime.RunFrame(board.Runtime.Time.TargetFrameTime);
        board.Left.Select();
    }

    [Benchmark(Baseline = true)]
    public void Held() => board.Runtime.RunFrame(board.Runtime.Time.TargetFrameTime);

    [Benchmark]
    public void Swept()
    {
        right = !right;
        input.PointerMove(new Vector2(right ? 1180f : 100f, 700f));
        board.Runtime.RunFrame(board.Runtime.Time.TargetFrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => board.Runtime.Dispose();
}
