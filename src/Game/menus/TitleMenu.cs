using Kiln;

namespace Tavrin;

/// <summary>
/// The title screen the game opens with: Play (the stored level), Levels, Store, Settings and Quit. Play loads the
/// level scene, where the run starts with its Start button as always; Store opens that scene with its store screen.
/// </summary>
public class TitleMenu : Component
{
    /// <summary>The scene list's entry for the level scene.</summary>
    public const string LEVEL_SCENE = "Game";

    public SettingsPanel? settings;
    public LevelSelect? levelSelect;

    private SceneObject? column;
    private Button? play;

    // The level the play button shows and the text it was given: made again only when the level changes or the
    // label was given another text meanwhile, since this runs every frame.
    private int shownLevel = -1;
    private string? shownText;

    public SceneObject? Column => column;

    protected override void OnCreate()
    {
        column = MenuKit.Child(Transform, "Title");
        column.Add<UiRect>().Stretch();
        Transform t = column.Transform;
        MenuKit.Card(t, MenuKit.BUTTON_WIDTH + 80f, 570f, 18f);
        MenuKit.Label(t, "Name", "Stonepath", MenuKit.ColumnY(0, 6) + 20f, MenuKit.TITLE_SIZE * 1.3f);
        play = MenuKit.Button(t, "Play", 0f, MenuKit.ColumnY(1, 6), PlayBtn);
        MenuKit.Button(t, "Levels", 0f, MenuKit.ColumnY(2, 6), LevelsBtn);
        MenuKit.Button(t, "Store", 0f, MenuKit.ColumnY(3, 6), StoreBtn);
        MenuKit.Button(t, "Settings", 0f, MenuKit.ColumnY(4, 6), SettingsBtn);
        MenuKit.Button(t, "Quit", 0f, MenuKit.ColumnY(5, 6), QuitBtn);
    }

    protected override void OnFirstFrame()
    {
        settings ??= Get<SettingsPanel>();
        levelSelect ??= Get<LevelSelect>();
    }

    protected override void OnFrame()
    {
        if (play is not null && GameData.Instance is { initialized: true } data)
        {
            int level = Math.Max(0, data.Data.Lvl) + 1;
            TextLabel label = MenuKit.LabelOf(play);
            if (level != shownLevel || !ReferenceEquals(label.Text, shownText))
            {
                label.Text = shownText = $"Play level {level}";
                shownLevel = level;
            }
        }
        if (!Input.KeyWentDown(Key.Escape))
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
    }

    [Callable]
    public void PlayBtn() => Runtime.LoadScene(TitleMenu.LEVEL_SCENE);

    [Callable]
    public void LevelsBtn()
    {
        column?.SwitchActive(false);
        levelSelect?.Open(ShowColumn);
    }

    /// <summary>The store screen belongs to the level scene: that scene opens with it.</summary>
    [Callable]
    public void StoreBtn()
    {
        StoreOnArrival.Ask(Runtime);
        Runtime.LoadScene(LEVEL_SCENE);
    }

    [Callable]
    public void SettingsBtn()
    {
        column?.SwitchActive(false);
        settings?.Open(ShowColumn);
    }

    [Callable]
    public void QuitBtn() => Runtime.RequestQuit();

    private void ShowColumn() => column?.SwitchActive(true);
}
