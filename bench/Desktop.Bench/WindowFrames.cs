using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kiln.Desktop.Bench;

/// <summary>
/// A 1280x720 window and a target to draw a runtime's frames into, each frame finished on the device before the
/// next: what the drawing benchmarks time.
/// </summary>
internal sealed class WindowFrames : IDisposable
{
    public const int WIDTH = 1280;
    public const int HEIGHT = 720;

    private readonly XnaColor[] probe = new XnaColor[1];
    private readonly BenchWindow window;
    private readonly RenderTarget2D target;

    public WindowFrames()
    {
        window = new BenchWindow(WIDTH, HEIGHT);
        window.RunOneFrame();
        target = SceneDrawer.CreateTarget(window.GraphicsDevice, WIDTH, HEIGHT);
    }

    public GraphicsDevice Device => window.GraphicsDevice;

    /// <summary>Runs one frame of <paramref name="runtime"/> at its target frame time, drawn by <paramref name="draw"/>.</summary>
    public void Run(Runtime runtime, Action draw)
    {
        Device.SetRenderTarget(target);
        runtime.RunFrame(runtime.Time.TargetFrameTime, draw);
        // Reading a pixel back waits for the device to finish the frame. Read from the bound target: the texture's
        // own read copies the whole picture out (and makes an array of it) to return one pixel.
        Device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), probe, 0, 1);
        Device.SetRenderTarget(null);
    }

    public void Dispose()
    {
        target.Dispose();
        window.Dispose();
    }
}
