using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kiln.Desktop.Bench;

/// <summary>
/// One whole frame (engine steps and drawing, finished on the device) of a wall of settled tiles, with the tiles
/// merged into shared buffers against one draw per tile. Compare the ratios: absolute times depend on the GL driver.
/// </summary>
public class TileFrameBench
{
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;
    private readonly XnaColor[] probe = new XnaColor[1];
    private BenchWindow window = null!;
    private Runtime runtime = null!;
    private SceneDrawer drawer = null!;
    private RenderTarget2D target = null!;
    private Action draw = null!;

    [Params(500, 2_000, 10_000)]
    public int Tiles { get; set; }

    [Params(true, false)]
    public bool Merged { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        window = new BenchWindow(WIDTH, HEIGHT);
        window.RunOneFrame();
        GraphicsDevice device = window.GraphicsDevice;
        runtime = new Runtime();
        runtime.ScreenSize = new Int2(WIDTH, HEIGHT);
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
            tile.Transform.Position = new Vector3(x - columns / 2f, y - rows / 2f, 0f);
            tile.Add<MeshRenderer>(r =>
            {
                r.mesh = cube;
                r.sharedMaterial = kinds[(x + 2 * y) % kinds.Length];
            });
        }
        drawer = new SceneDrawer(device) { MergeSettled = Merged, SettleFrames = 2 };
        target = new RenderTarget2D(device, WIDTH, HEIGHT, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        draw = () => drawer.Draw(runtime, runtime.MainCamera);
        for (int i = 0; i < 5; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public int Frame()
    {
        GraphicsDevice device = window.GraphicsDevice;
        device.SetRenderTarget(target);
        runtime.RunFrame(runtime.Time.TargetFrameTime, draw);
        device.SetRenderTarget(null);
        // Reading a pixel back waits for the device to finish the frame.
        target.GetData(0, new XnaRectangle(0, 0, 1, 1), probe, 0, 1);
        return drawer.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        target.Dispose();
        drawer.Dispose();
        runtime.Dispose();
        window.Dispose();
    }
}
