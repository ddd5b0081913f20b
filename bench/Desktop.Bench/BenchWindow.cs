using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop.Bench;

/// <summary>A bare window, only for its graphics device.</summary>
internal sealed class BenchWindow : Game
{
    public BenchWindow(int width, int height)
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = false,
        };
    }
}
