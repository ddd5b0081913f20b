using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Pausing a run: Escape, the pause button in the top-right corner, or the window losing focus stop the game's
/// time (physics, routines, tiles, the runner and the camera all run on it) and show a panel of Resume, Restart,
/// Levels, Settings and Quit. Escape on the settings or level screens goes back to the panel, on the panel resumes.
/// </summary>
public class PauseMenu : Component
{
    public SettingsPanel? settings;
    public LevelSelect? levelSelect;

    private SceneObject? panel;
    private Button? pauseButton;
    private float scaleBefore = 1f;
    private bool focusBefore = true;
    private StoreScreen? store;
    private bool storeWasOpen;

    public bool IsPaused { get; private set; }

    public Button? PauseButton => pauseButton;

    public SceneObject? Panel => panel;

    protected override void OnCreate()
    {
        focusBefore = Runtime.HasFocus;
        var corner = MenuKit.Child(Transform, "Pause Button");
        corner.Add<UiRect>(r => r.Pin(new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-24f, -24f)));
        Rgba colour = MenuKit.ButtonColour(Transform);
        corner.Add<UiImage>(i => i.colour = colour);
        pauseButton = corner.Add<Button>();
        pauseButton.AddClickListener(Pause);
        var bars = MenuKit.Child(corner.Transform, "Label");
        bars.Add<UiRect>().Stretch();
        bars.Add<TextLabel>(l =>
        {
            l.text = "II";
            l.fontSize = MenuKit.TEXT_SIZE;
        });

        panel = MenuKit.Screen(Transform, "Pause");
        Transform t = panel.Transform;
        MenuKit.Card(t, MenuKit.BUTTON_WIDTH + 80f, 550f, 8f);
        MenuKit.Label(t, "Title", "Paused", MenuKit.ColumnY(0, 6) + 10f, MenuKit.TITLE_SIZE);
        MenuKit.Button(t, "Resume", 0f, MenuKit.ColumnY(1, 6), Resume);
        MenuKit.Button(t, "Restart", 0f, MenuKit.ColumnY(2, 6), RestartBtn);
        MenuKit.Button(t, "Levels", 0f, MenuKit.ColumnY(3, 6), LevelsBtn);
        MenuKit.Button(t, "Settings", 0f, MenuKit.ColumnY(4, 6), SettingsBtn);
        MenuKit.Button(t, "Quit", 0f, MenuKit.ColumnY(5, 6), QuitBtn);
    }

    protected override void OnFirstFrame()
    {
        settings ??= Get<SettingsPanel>();
        levelSelect ??= Get<LevelSelect>();
        store = Runtime.Scene.FindAll<StoreScreen>().FirstOrDefault();
    }

    // The store's screen has Escape for its own closing, and no run goes on under it: no pause there.
    private bool StoreOpen => store is { IsAlive: true, IsOpen: true };

    protected override void OnAfterFrame()
    {
        storeWasOpen = StoreOpen;
        bool button = !IsPaused && !StoreOpen;
        if (pauseButton is not null && pauseButton.Owner.IsActive != button)
        {
            pauseButton.Owner.IsActive = button;
        }
    }

    protected override void OnFrame()
    {
        // Only the moment focus goes: the player who resumes in the background is not paused again at once.
        bool focus = Runtime.HasFocus;
        if (focusBefore && !focus && !IsPaused && !StoreOpen)
        {
            Pause();
            Runtime.Logger.Info("Paused: the window lost focus");
        }
        focusBefore = focus;
        if (!Input.KeyWentDown(Key.Escape) || StoreOpen || storeWasOpen)
        {
            return;
        }
        if (settings is { IsOpen: true })
        {
            settings.Close();
        }
        else if (levelSelect is { IsOpen: true })
        {
            levelSelect.Close();
        }
        else if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    [Callable]
    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }
        IsPaused = true;
        scaleBefore = Time.Scale;
        Time.Scale = 0f;
        panel?.SwitchActive(true);
    }

    [Callable]
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        Time.Scale = scaleBefore;
        panel?.SwitchActive(false);
    }

    [Callable]
    public void RestartBtn()
    {
        Resume();
        global::GameManager.Instance?.Restart();
    }

    [Callable]
    public void LevelsBtn()
    {
        panel?.SwitchActive(false);
        levelSelect?.Open(() => panel?.SwitchActive(IsPaused));
    }

    [Callable]
    public void SettingsBtn()
    {
        panel?.SwitchActive(false);
        settings?.Open(() => panel?.SwitchActive(IsPaused));
    }

    [Callable]
    public void QuitBtn() => Runtime.RequestQuit();

    // A reload from the pause panel (a level picked, N or B) must not leave the next scene's time standing still.
    protected override void OnDisable()
    {
        if (IsPaused)
        {
            IsPaused = false;
            Time.Scale = scaleBefore;
        }
    }
}
