using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Kiln.Desktop;

/// <summary>
/// The game in a window: each tick turns the devices into engine input, runs one engine frame and draws it into
/// an off-screen picture, which is then shown (and can be saved as a screenshot exactly as drawn). F3 shows the
/// debug overlay, F11 switches to a borderless window the size of the display and back (kept in the stored setting
/// "fullscreen"), F12 saves a screenshot into the data folder. An interstitial advert request shows the placeholder
/// panel. While the game's time stands still or the window is in the background it draws only a few frames a second.
/// Once the first frame is on the screen the host logs "First frame drawn".
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly Runtime runtime;
    private readonly DesktopHostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input;
    private readonly DebugOverlay debug = new();
    private readonly AdvertOverlay advert = new();
    private readonly Stopwatch realClock = new();
    private readonly Action drawPass;
    private readonly bool fixedFrames;
    private SceneDrawer? scene;
    private UiDrawer? ui;
    private Fonts? fonts;
    private SpriteBatch? blit;
    private RenderTarget2D? target;
    private Point windowedSize;
    private Point windowedPosition;
    private bool borderless;
    private bool screenshotWanted;
    private bool firstFrameShown;
    private readonly Stopwatch sinceTouched = Stopwatch.StartNew();
    private MouseState lastMouse;
    private KeyboardState lastKeys;

    /// <summary>The line the host logs once its first frame is on the screen; whoever drives the window waits for it.</summary>
    public const string FIRST_FRAME_LINE = "First frame drawn";

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        this.runtime = runtime;
        this.options = options ?? new DesktopHostOptions();
        fixedFrames = this.options.Frames is not null;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = this.options.Width,
            PreferredBackBufferHeight = this.options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Multisampling the back buffer fails under software GL; nothing here needs it.
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = !fixedFrames,
        };
        // Each frame clears the window and covers it with the picture: the library's own clear of a discardable
        // back buffer, each time it is set, would be one more full-screen clear.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        input = new DesktopInput(TakeFrameInput(runtime));
        // The advert takes the presses made on it, the player's and a replayed script's alike; the filter is made
        // once, as a lambda made in every update would be garbage every frame.
        input.Events.PressFilter = TakeAdvertPress;
        debug.Visible = this.options.DebugOverlay;
        drawPass = DrawPass;
        runtime.Adverts.InterstitialRequested += advert.Show;
        // The window plays sound; without a device the output says so once and stays silent.
        SoundMixer.Of(runtime).Output = new MonoGameSoundOutput(runtime.Logger);
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        IsFixedTimeStep = !fixedFrames;
        TargetElapsedTime = TimeSpan.FromSeconds(runtime.Time.TargetFrameTime);
    }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Why the screenshot asked for on the command line could not be written, if it could not.</summary>
    public string? ScreenshotProblem { get; private set; }

    /// <summary>The path of the last screenshot written, if any.</summary>
    public string? LastScreenshot { get; private set; }

    public SceneDrawer? SceneDrawer => scene;

    public AdvertOverlay Advert => advert;

    public DebugOverlay Debug => debug;

    /// <summary>The engine reads an event-fed input; the window feeds it. A UI in front of it stays in front.</summary>
    private static FrameInput TakeFrameInput(Runtime runtime)
    {
        IInputSource current = runtime.Input is UiInput gate ? gate.Devices : runtime.Input;
        if (current is FrameInput events)
        {
            return events;
        }
        events = new FrameInput();
        runtime.Input = events;
        if (runtime.GetSystem<UiSystem>() is not null)
        {
            UiSystem.Of(runtime);
        }
        return events;
    }

    protected override void Initialize()
    {
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.KeyDown += (_, e) => KeyDown(e.Key);
        Window.KeyUp += (_, e) => KeyUp(e.Key);
        // Only a real change of focus counts: a window manager that never says "active" must not pause the game.
        Activated += (_, _) => runtime.HasFocus = true;
        Deactivated += (_, _) => runtime.HasFocus = false;
        base.Initialize();
    }

    protected override void LoadContent()
    {
        fonts = new Fonts();
        scene = new SceneDrawer(GraphicsDevice);
        ui = new UiDrawer(GraphicsDevice, fonts);
        blit = new SpriteBatch(GraphicsDevice);
        MouseButtonEvents.TryStart();
        realClock.Start();
    }

    private void KeyDown(Keys key) => input.KeyDown(key);

    private void KeyUp(Keys key) => input.KeyUp(key);

    /// <summary>
    /// The host's own keys, read from the frame's input like the game's: a replayed script can show the overlay or
    /// take a screenshot exactly as the player's keyboard does.
    /// </summary>
    private void HostKeys()
    {
        IInputSource keys = runtime.Input;
        if (keys.KeyWentDown(Key.F3))
        {
            debug.Visible = !debug.Visible;
        }
        if (keys.KeyWentDown(Key.F11))
        {
            // The stored setting is the one switch, so the settings screen and the key never disagree.
            runtime.Settings.Write(WindowSettings.FULLSCREEN, borderless ? 0 : 1);
        }
        if (keys.KeyWentDown(Key.F12))
        {
            screenshotWanted = true;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        float real = (float)realClock.Elapsed.TotalSeconds;
        realClock.Restart();
        debug.Record(real);
        // With a fixed frame count the advert keeps the game's time too, so that a replay shows what it showed.
        advert.Advance(fixedFrames ? runtime.Time.TargetFrameTime : real);
        if ((runtime.Settings.Read(WindowSettings.FULLSCREEN, 0) == 1) != borderless)
        {
            ToggleFullscreen();
        }
        FollowTheWindow();
        if (!fixedFrames)
        {
            // Nothing moves while paused or in the background: a few frames a second keep the menus answering
            // without keeping a core busy, and fewer still once nobody touches the mouse or the keys (a frame of
            // the lit world costs tens of milliseconds under software GL).
            var wanted = TimeSpan.FromSeconds(!WindowSettings.IsIdle(runtime) ? runtime.Time.TargetFrameTime
                : 1.0 / (Touched() ? WindowSettings.IDLE_FRAME_RATE : WindowSettings.QUIET_FRAME_RATE));
            if (wanted != TargetElapsedTime && wanted > TimeSpan.Zero)
            {
                TargetElapsedTime = wanted;
            }
        }
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        int width = Math.Max(1, pp.BackBufferWidth);
        int height = Math.Max(1, pp.BackBufferHeight);
        runtime.ScreenSize = new Int2(width, height);
        input.Poll(height);
        runtime.Debug.Recording = debug.Visible;
        float frameTime = fixedFrames ? runtime.Time.TargetFrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        runtime.RunFrame(frameTime, drawPass);
        HostKeys();
        FramesRun++;
        if (options.Frames is int frames && FramesRun >= frames)
        {
            if (options.ScreenshotPath is { } path)
            {
                try
                {
                    SaveScreenshot(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ScreenshotProblem = $"cannot write the screenshot {path}: {e.Message}";
                }
            }
            Exit();
        }
        else if (runtime.QuitRequested)
        {
            Exit();
        }
        base.Update(gameTime);
    }

    /// <summary>Whether the mouse or a key has changed within the last little while.</summary>
    private bool Touched()
    {
        MouseState mouse = Mouse.GetState();
        KeyboardState keys = Keyboard.GetState();
        if (mouse != lastMouse || keys != lastKeys)
        {
            lastMouse = mouse;
            lastKeys = keys;
            sinceTouched.Restart();
        }
        return sinceTouched.Elapsed.TotalSeconds < WindowSettings.QUIET_AFTER_SECONDS;
    }

    private bool TakeAdvertPress(System.Numerics.Vector2 position) => advert.TakePress(position, runtime.ScreenSize.X, runtime.ScreenSize.Y);

    /// <summary>The engine's drawing step: the whole frame into the off-screen picture.</summary>
    private void DrawPass()
    {
        if (scene is null || ui is null)
        {
            return;
        }
        Int2 size = runtime.ScreenSize;
        if (target is null || target.Width != size.X || target.Height != size.Y)
        {
            target?.Dispose();
            target = SceneDrawer.CreateTarget(GraphicsDevice, size.X, size.Y);
        }
        GraphicsDevice.SetRenderTarget(target);
        Camera? camera = runtime.MainCamera;
        scene.Draw(runtime, camera);
        if (debug.Visible && camera is not null)
        {
            scene.DrawDebugShapes(runtime.Debug.Shapes);
        }
        ui.Begin(size.Y);
        if (camera is not null)
        {
            ui.DrawWorldLabels(runtime, camera);
        }
        ui.DrawCanvases(runtime);
        advert.Draw(ui, size.X, size.Y);
        debug.Draw(ui, scene.DrawCalls, scene.MergedRenderers);
        ui.End();
        GraphicsDevice.SetRenderTarget(null);
        if (screenshotWanted)
        {
            screenshotWanted = false;
            string folder = runtime.DataPath ?? Directory.GetCurrentDirectory();
            string path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            try
            {
                SaveScreenshot(path);
                runtime.Logger.Info($"Screenshot saved: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A data folder gone read-only costs the picture, never the run.
                runtime.Logger.Error($"Screenshot not saved ({path}): {e.Message}");
            }
        }
    }

    /// <summary>Writes the last drawn frame as a PNG, top row first.</summary>
    public void SaveScreenshot(string path)
    {
        if (target is null)
        {
            throw new InvalidOperationException("No frame has been drawn yet.");
        }
        var pixels = new Color[target.Width * target.Height];
        target.GetData(pixels);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        PngWriter.Write(path, target.Width, target.Height, MemoryMarshal.AsBytes(pixels.AsSpan()));
        LastScreenshot = path;
    }

    /// <summary>
    /// A borderless window of the display's size, rather than a switch of the display's mode: it needs no window
    /// manager, and the picture is drawn at the size the window really has.
    /// </summary>
    private void ToggleFullscreen()
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        if (!borderless)
        {
            windowedSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
            windowedPosition = Window.Position;
            DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.ApplyChanges();
            Window.Position = Point.Zero;
            borderless = true;
        }
        else
        {
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
            graphics.ApplyChanges();
            Window.Position = windowedPosition;
            borderless = false;
        }
    }

    /// <summary>
    /// Keeps the drawing the size of the window's inside: a window that did not get the size asked for (a display
    /// smaller than asked, no window manager to grant it) must not show a picture drawn for another size, nor take
    /// pointer positions meant for one.
    /// </summary>
    private void FollowTheWindow()
    {
        Rectangle client = Window.ClientBounds;
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        if (client.Width <= 0 || client.Height <= 0 || (client.Width == pp.BackBufferWidth && client.Height == pp.BackBufferHeight))
        {
            return;
        }
        graphics.PreferredBackBufferWidth = client.Width;
        graphics.PreferredBackBufferHeight = client.Height;
        graphics.ApplyChanges();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        if (target is not null && blit is not null)
        {
            PresentationParameters pp = GraphicsDevice.PresentationParameters;
            blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            blit.Draw(target, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
            blit.End();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!firstFrameShown && target is not null)
        {
            firstFrameShown = true;
            runtime.Logger.Info(FIRST_FRAME_LINE);
        }
    }

    protected override void UnloadContent()
    {
        runtime.Adverts.InterstitialRequested -= advert.Show;
        target?.Dispose();
        blit?.Dispose();
        ui?.Dispose();
        scene?.Dispose();
        fonts?.Dispose();
        base.UnloadContent();
    }
}
