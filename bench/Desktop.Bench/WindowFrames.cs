using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kiln.Desktop.Bench;

/// <summary>
/// A window (1280x720 unless told) and a target to draw a runtime's frames into, each frame finished on the device
/// before the next: what the drawing benchmarks time.
/// </summary>
internal sealed class WindowFrames : IDisposable
{
    public const int WIDTH = 1280;
    public const int HEIGHT = 720;

    private readonly XnaColor[] probe = new XnaColor[1];
    private readonly BenchWindow window;
    private readonly RenderTarget2D target;

    public WindowFrames(int width = WIDTH, int height = HEIGHT)
    {
        window = new BenchWindow(width, height);
        window.RunOneFrame();
        target = SceneDrawer.CreateTarget(window.GraphicsDevice, width, height);
    }

    public GraphicsDevice Device => window.GraphicsDevice;

    /// <summary>A window size written "WIDTHxHEIGHT".</summary>
    public static (int Width, int Height) SizeOf(string text)
    {
        string[] parts = text.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// When the last <see cref="Run"/> had handed the frame to the device (a software device draws it on its own
    /// threads after that): with a timestamp from before the run, how long the engine and the submission took.
    /// </summary>
    public long Submitted { get; private set; }

    /// <summary>Runs one frame of <paramref name="runtime"/> at its target frame time, drawn by <paramref name="draw"/>.</summary>
    public void Run(Runtime runtime, Action draw)
    {
        Device.SetRenderTarget(target);
        runtime.RunFrame(runtime.Time.TargetFrameTime, draw);
        Submitted = Stopwatch.GetTimestamp();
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
