using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Desktop.Bench;

/// <summary>
/// One whole frame (engine steps and drawing, finished on the device) of a wall of settled tiles, with the tiles
/// merged into shared buffers against one draw per tile. Compare the ratios: absolute times depend on the GL driver.
/// In the game's 1280x720 window a software driver spends most of the frame filling pixels, which both ways pay
/// alike; in a 320x180 one the draw calls are most of it.
/// <see cref="MoveTenAndSettle"/> moves ten tiles and draws two frames (they leave the merge, then join it again):
/// against the one-frame baseline it reads about 2 when the merge is kept up piece by piece.
/// </summary>
public class TileFrameBench
{
    private WindowFrames frames = null!;
    private Runtime runtime = null!;
    private SceneDrawer drawer = null!;
    private Action draw = null!;
    private readonly List<SceneObject> wall = new();
    private float side = 1f;

    [Params(500, 2_000, 10_000)]
    public int Tiles { get; set; }

    [Params(true, false)]
    public bool Merged { get; set; }

    /// <summary>The window's size, "WIDTHxHEIGHT".</summary>
    [Params("1280x720", "320x180")]
    public string Screen { get; set; } = "1280x720";

    [GlobalSetup]
    public void Setup()
    {
        (int width, int height) = WindowFrames.SizeOf(Screen);
        frames = new WindowFrames(width, height);
        runtime = new Runtime();
        runtime.ScreenSize = new Int2(width, height);
        wall.AddRange(TileWall.Build(runtime, Tiles));
        drawer = new SceneDrawer(frames.Device) { MergeSettled = Merged, SettleFrames = 1 };
        draw = () => drawer.Draw(runtime, runtime.MainCamera);
        for (int i = 0; i < 5; i++)
        {
            Frame();
        }
    }

    [Benchmark(Baseline = true)]
    public int Frame()
    {
        frames.Run(runtime, draw);
        return drawer.DrawCalls;
    }

    [Benchmark]
    public int MoveTenAndSettle()
    {
        side = -side;
        for (int i = 0; i < 10; i++)
        {
            wall[i * (wall.Count / 10)].Transform.Position += new Vector3(0f, 0f, 0.01f * side);
        }
        Frame();
        return Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        drawer.Dispose();
        runtime.Dispose();
        frames.Dispose();
    }
}
