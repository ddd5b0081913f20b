using System;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Stonepath.Startup;

/// <summary>
/// The blank MonoGame window the game's start is measured against: the same window size, profile and settings as the
/// game's window, one cleared frame on the screen, then it says so as the game does and ends.
/// </summary>
public sealed class HelloWindow : Game
{
    /// <summary>The line the game's window prints once its first frame is shown; the timer waits for it.</summary>
    public const string FIRST_FRAME_LINE = "First frame drawn";

    private readonly GraphicsDeviceManager graphics;
    private bool shown;

    public HelloWindow()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Hello, window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!shown)
        {
            shown = true;
            Console.WriteLine(FIRST_FRAME_LINE);
            Exit();
        }
    }

    public static void Main()
    {
        using var game = new HelloWindow();
        game.Run();
    }
}
