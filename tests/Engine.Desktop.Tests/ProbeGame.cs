using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop.Tests;

/// <summary>
/// A bare window whose graphics device the drawing tests use directly. The library binds itself to the thread
/// that made the first window, so one window lives on one thread for the whole test run and every test's
/// drawing is handed to that thread.
/// </summary>
internal sealed class ProbeGame : Game
{
    public const int WIDTH = 320;
    public const int HEIGHT = 180;

    private static readonly BlockingCollection<Action> work = new();
    private static readonly Lazy<Thread> thread = new(StartThread);

    private ProbeGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = WIDTH,
            PreferredBackBufferHeight = HEIGHT,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = false,
        };
    }

    private static Thread StartThread()
    {
        var t = new Thread(() =>
        {
            foreach (Action a in work.GetConsumingEnumerable())
            {
                a();
            }
        })
        { IsBackground = true, Name = "Graphics" };
        t.Start();
        return t;
    }

    private static ProbeGame? shared;

    /// <summary>Runs <paramref name="body"/> with the shared window's device on the graphics thread and waits for it.</summary>
    public static void With(Action<GraphicsDevice> body)
    {
        _ = thread.Value;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                if (shared is null)
                {
                    shared = new ProbeGame();
                    shared.RunOneFrame();
                }
                body(shared.GraphicsDevice);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
    }
}
