using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Desktop.Bench;

/// <summary>
/// One whole frame (engine steps and drawing, finished on the device) of a wall of settled tiles, with the tiles
/// merged into shared buffers against one draw per tile. Compare the ratios: absolute times depend on the GL driver.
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

    [GlobalSetup]
    public void Setup()
    {
        frames = new WindowFrames();
        runtime = new Runtime();
        runtime.ScreenSize = new Int2(WindowFrames.WIDTH, WindowFrames.HEIGHT);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Tiles * 16f / 9f));
        int rows = (Tiles + columns - 1) / columns;
        var camera = runtime.Scene.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 0f, -rows * 0.95f);
        camera.Add<Camera>(c => c.farPlane = 5000f);
        runtime.Scene.CreateObject("Sun").Add<Sunlight>().Transform.Rotation = Rotations.Look(Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.6f)), new Vector3(0f, 1f, 0f));
        Mesh cube = PrimitiveMeshes.Cube(0.9f);
        Material[] kinds = [new(Rgba.Red), new(Rgba.Green), new(Rgba.Blue), new(Rgba.Yellow)];
        for (int i = 0; i < Tiles; i++)
        {
            int x = i % columns;
            int y = i / columns;
            var tile = runtime.Scene.CreateObject("Tile");
            wall.Add(tile);
            tile.Transform.Position = new Vector3(x - columns / 2f, y - rows / 2f, 0f);
            tile.Add<MeshRenderer>(r =>
            {
                r.mesh = cube;
                r.sharedMaterial = kinds[(x + 2 * y) % kinds.Length];
            });
        }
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
