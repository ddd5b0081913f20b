using Kiln;

namespace Tavrin;

/// <summary>
/// The title screen the game opens with: Play (the stored level), Levels, Store, Settings and Quit. Play loads the
/// level scene, where the run starts with its Start button as always.
/// </summary>
public class TitleMenu : Component
{
    public const string STORE_PLACEHOLDER = "The store opens here";

    public SettingsPanel? settings;
    public LevelSelect? levelSelect;

    private SceneObject? column;
    private SceneObject? store;
    private Button? play;

    public SceneObject? Column => column;

    public bool StoreOpen => store is { IsAlive: true, IsActive: true };

    protected override void OnCreate()
    {
        column = new SceneObject("Title");
        column.Transform.SetParent(Transform, false);
        column.Add<UiRect>().Stretch();
        Transform t = column.Transform;
        MenuKit.Label(t, "Name", "Stonepath", MenuKit.ColumnY(0, 6) + 20f, MenuKit.TITLE_SIZE * 1.3f);
        play = MenuKit.Button(t, "Play", 0f, MenuKit.ColumnY(1, 6), PlayBtn);
        MenuKit.Button(t, "Levels", 0f, MenuKit.ColumnY(2, 6), LevelsBtn);
        MenuKit.Button(t, "Store", 0f, MenuKit.ColumnY(3, 6), StoreBtn);
        MenuKit.Button(t, "Settings", 0f, MenuKit.ColumnY(4, 6), SettingsBtn);
        MenuKit.Button(t, "Quit", 0f, MenuKit.ColumnY(5, 6), QuitBtn);

        // The store screen is not part of the game yet: this stands where it will open.
        store = MenuKit.Screen(Transform, "Store");
        MenuKit.Label(store.Transform, "Line", STORE_PLACEHOLDER, 40f, MenuKit.TEXT_SIZE);
        MenuKit.Button(store.Transform, "Back", 0f, -60f, CloseStore);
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
            MenuKit.LabelOf(play).Text = $"Play level {Math.Max(0, data.Data.Lvl) + 1}";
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
        else if (StoreOpen)
        {
            CloseStore();
        }
    }

    [Callable]
    public void PlayBtn() => Runtime.LoadScene(GameScene.NAME);

    [Callable]
    public void LevelsBtn()
    {
        column?.SwitchActive(false);
        levelSelect?.Open(ShowColumn);
    }

    [Callable]
    public void StoreBtn()
    {
        column?.SwitchActive(false);
        store?.SwitchActive(true);
    }

    [Callable]
    public void SettingsBtn()
    {
        column?.SwitchActive(false);
        settings?.Open(ShowColumn);
    }

    [Callable]
    public void QuitBtn() => Runtime.RequestQuit();

    private void CloseStore()
    {
        store?.SwitchActive(false);
        ShowColumn();
    }

    private void ShowColumn() => column?.SwitchActive(true);
}
