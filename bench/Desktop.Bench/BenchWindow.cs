using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop.Bench;

/// <summary>A bare window, only for its graphics device.</summary>
internal sealed class BenchWindow : Game
{
    public BenchWindow(int width, int height)
    {
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = false,
        };
        // As the game's window does: the library clears a discardable back buffer each time it is set, and the
        // benches set it after every frame, so each measured frame paid one more full-window clear that no frame
        // of the game pays.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
    }
}
