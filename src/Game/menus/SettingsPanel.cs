/*
 * Builds the rows once in OnCreate and keeps no copy of the values: each handler reads the current
 * setting, writes the new one to Runtime.Settings and calls Refresh, which redraws the captions
 * from there. A menu shows the screen through Open, passing a callback that brings the menu back,
 * and Close runs it. The UI size reaches the canvases only through OnFrame, which does not check
 * whether the screen is open.
 */
using Kiln;

namespace Tavrin;

/// <summary>
/// The settings screen: fullscreen, sound volume, camera shake and the size of the UI, each kept in the stored
/// settings and applied at once. While it lives it keeps the stored UI size on every canvas of the scene.
/// </summary>
public class SettingsPanel : Component
{
    private const int VOLUME_STEP = 10;
    /// <summary>
    /// In percentage points: OnFrame divides the stored size by 100, so a full step moves a
    /// canvas's userScale by 0.25.
    /// </summary>
    private const int SCALE_STEP = 25;
    private const float ROW_WIDTH = 520f;
    private const float STEP_WIDTH = 90f;

    private SceneObject? screen;
    private Button? fullscreen;
    private Button? shake;
    private TextLabel? volume;
    private TextLabel? scale;
    private Action? back;

    /// <summary>
    /// False before OnCreate and after the screen is destroyed; the menus test this on Escape to
    /// close the settings before acting on their own panel.
    /// </summary>
    public bool IsOpen => screen is { IsAlive: true, IsActive: true };

    public SceneObject? ScreenObject => screen;

    protected override void OnCreate()
    {
        screen = MenuKit.Screen(Transform, "Settings");
        Transform t = screen.Transform;
        MenuKit.Card(t, ROW_WIDTH + 80f, 560f, 13f);
        MenuKit.Label(t, "Title", "Settings", MenuKit.ColumnY(0, 6) + 20f, MenuKit.TITLE_SIZE);
        fullscreen = MenuKit.Button(t, "Fullscreen", 0f, MenuKit.ColumnY(1, 6), ToggleFullscreen, ROW_WIDTH);
        volume = StepRow(t, MenuKit.ColumnY(2, 6), () => StepVolume(-VOLUME_STEP), () => StepVolume(VOLUME_STEP));
        shake = MenuKit.Button(t, "Camera shake", 0f, MenuKit.ColumnY(3, 6), ToggleShake, ROW_WIDTH);
        scale = StepRow(t, MenuKit.ColumnY(4, 6), () => StepScale(-SCALE_STEP), () => StepScale(SCALE_STEP));
        MenuKit.Button(t, "Back", 0f, MenuKit.ColumnY(5, 6), Close);
        Refresh();
    }

    /// <summary>A value between a minus and a plus button.</summary>
    private static TextLabel StepRow(Transform parent, float y, Action less, Action more)
    {
        // Puts the buttons flush with the row's ends: (520 − 90) / 2 = 215 either side of the
        // centre, which leaves 340 for the value between them.
        float side = (ROW_WIDTH - STEP_WIDTH) / 2f;
        MenuKit.Button(parent, "-", -side, y, less, STEP_WIDTH);
        MenuKit.Button(parent, "+", side, y, more, STEP_WIDTH);
        return MenuKit.Label(parent, "Value", "", y, MenuKit.TEXT_SIZE, ROW_WIDTH - 2f * STEP_WIDTH);
    }

    public void Open(Action? onBack)
    {
        // A second Open before Close replaces the earlier callback, which then never runs.
        back = onBack;
        Refresh();
        screen?.SwitchActive(true);
    }

    [Callable]
    public void Close()
    {
        screen?.SwitchActive(false);
        // Cleared before the call, so a repeated Close runs nothing and a callback that reopens
        // the screen keeps the one it passes.
        Action? then = back;
        back = null;
        then?.Invoke();
    }

    [Callable]
    public void ToggleFullscreen()
    {
        Runtime.Settings.Write(WindowSettings.FULLSCREEN, GameSettings.Fullscreen(Runtime.Settings) ? 0 : 1);
        Refresh();
    }

    [Callable]
    public void ToggleShake()
    {
        bool on = !GameSettings.CameraShake(Runtime.Settings);
        Runtime.Settings.Write(Shaker.SHAKE_SETTING, on ? 1 : 0);
        // Shakers carry their own Allowed flag, so those in the scene are switched here besides
        // storing the choice.
        foreach (SceneObject o in Runtime.Scene.AllObjects())
        {
            if (o.Get<Shaker>() is { } shaker)
            {
                shaker.Allowed = on;
            }
        }
        Refresh();
    }

    public void StepVolume(int by)
    {
        // The clamp can shift the steps: 95 goes up to 100, and the next step down gives 90.
        Runtime.Settings.Write(GameSettings.SOUND_VOLUME, Math.Clamp(GameSettings.SoundVolume(Runtime.Settings) + by, 0, 100));
        Refresh();
    }

    public void StepScale(int by)
    {
        int next = Math.Clamp(GameSettings.UiScale(Runtime.Settings) + by, GameSettings.UI_SCALE_MIN, GameSettings.UI_SCALE_MAX);
        Runtime.Settings.Write(GameSettings.UI_SCALE, next);
        Refresh();
    }

    // Every frame, so that a canvas made later (a level's own labels) takes the size too.
    protected override void OnFrame()
    {
        float user = GameSettings.UiScale(Runtime.Settings) / 100f;
        // By index: an enumerator through the read-only list would be boxed every frame.
        IReadOnlyList<Canvas> canvases = UiSystem.Of(Runtime).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].userScale = user;
        }
    }

    /// <summary>
    /// Rows not built yet are skipped, so this may run before OnCreate has finished.
    /// </summary>
    private void Refresh()
    {
        StoredSettings s = Runtime.Settings;
        if (fullscreen is not null)
        {
            MenuKit.LabelOf(fullscreen).Text = GameSettings.Fullscreen(s) ? "Fullscreen: on" : "Fullscreen: off";
        }
        if (shake is not null)
        {
            MenuKit.LabelOf(shake).Text = GameSettings.CameraShake(s) ? "Camera shake: on" : "Camera shake: off";
        }
        volume?.Text = $"Volume {GameSettings.SoundVolume(s)}";
        scale?.Text = $"Text size {GameSettings.UiScale(s)}%";
    }
}
