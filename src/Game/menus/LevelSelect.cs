using Kiln;

namespace Tavrin;

/// <summary>
/// The level select screen: every level up to the highest one reached can be picked, the others are shown locked
/// and refused. Picking a level stores it as the level to play and plays it. While it lives it keeps the highest
/// level reached in the stored settings up to date with the stored level; playing an earlier level never lowers it.
/// </summary>
public class LevelSelect : Component
{
    // Three to a row: an upright phone-like window has room for no more.
    private const int PER_ROW = 3;
    private const float CELL_WIDTH = 150f;
    // Low enough for the title, five rows, the message and Back to stand inside a 720-unit canvas.
    private const float CELL_HEIGHT = 64f;
    private const float CELL_GAP = 12f;

    /// <summary>The level list, for how many levels there are.</summary>
    public LevelManagerData? levels;

    private SceneObject? screen;
    private readonly List<Button> buttons = new();
    private TextLabel? message;
    private Action? back;

    public bool IsOpen => screen is { IsAlive: true, IsActive: true };

    public SceneObject? ScreenObject => screen;

    /// <summary>The level buttons, the first level first.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public string Message => message?.Text ?? "";

    public int Count => levels?.LvlCount ?? 0;

    public int Highest => Math.Min(GameSettings.HighestLevel(Runtime.Settings), Math.Max(0, Count - 1));

    protected override void OnCreate()
    {
        screen = MenuKit.Screen(Transform, "Levels");
        Transform t = screen.Transform;
        int rows = Math.Max(1, (Count + PER_ROW - 1) / PER_ROW);
        float gridTop = (rows - 1) * (CELL_HEIGHT + CELL_GAP) / 2f + 40f;
        float below = gridTop - rows * (CELL_HEIGHT + CELL_GAP);
        // From above the title down to below Back.
        float cardTop = gridTop + CELL_HEIGHT + 20f + MenuKit.TITLE_SIZE * 0.75f + 24f;
        float cardBottom = below - 70f - MenuKit.BUTTON_HEIGHT / 2f - 32f;
        MenuKit.Card(t, PER_ROW * (CELL_WIDTH + CELL_GAP) - CELL_GAP + 80f, cardTop - cardBottom, (cardTop + cardBottom) / 2f);
        MenuKit.Label(t, "Title", "Levels", gridTop + CELL_HEIGHT + 20f, MenuKit.TITLE_SIZE);
        for (int i = 0; i < Count; i++)
        {
            int level = i;
            int inRow = Math.Min(PER_ROW, Count - i / PER_ROW * PER_ROW);
            float x = (i % PER_ROW - (inRow - 1) / 2f) * (CELL_WIDTH + CELL_GAP);
            float y = gridTop - i / PER_ROW * (CELL_HEIGHT + CELL_GAP);
            buttons.Add(MenuKit.Button(t, $"{i + 1}", x, y, () => Pick(level), CELL_WIDTH, CELL_HEIGHT));
        }
        message = MenuKit.Label(t, "Message", "", below, MenuKit.TEXT_SIZE * 0.8f);
        MenuKit.Button(t, "Back", 0f, below - 70f, Close);
    }

    protected override void OnFrame()
    {
        if (GameData.Instance is { initialized: true } data && Count > 0)
        {
            GameSettings.Reached(Runtime.Settings, Math.Clamp(data.Data.Lvl, 0, Count - 1));
        }
    }

    public void Open(Action? onBack)
    {
        back = onBack;
        if (message is not null)
        {
            message.Text = "";
        }
        Refresh();
        screen?.SwitchActive(true);
    }

    [Callable]
    public void Close()
    {
        screen?.SwitchActive(false);
        Action? then = back;
        back = null;
        then?.Invoke();
    }

    /// <summary>
    /// Plays <paramref name="level"/> (0 is the first) if it is open: stores it as the level to play and loads the
    /// level scene. A locked level is refused with a line on the screen. Returns whether the level is played.
    /// </summary>
    public bool Pick(int level)
    {
        if (level < 0 || level >= Count)
        {
            return false;
        }
        if (level > Highest)
        {
            message?.Text = $"Level {level + 1} is locked: finish level {Highest + 1} first";
            return false;
        }
        if (GameData.Instance is not { initialized: true } data)
        {
            return false;
        }
        data.Data.Lvl = level;
        if (global::GameManager.Instance is { } run)
        {
            run.Restart();
        }
        else
        {
            Runtime.LoadScene(TitleMenu.LEVEL_SCENE);
        }
        return true;
    }

    private void Refresh()
    {
        int highest = Highest;
        for (int i = 0; i < buttons.Count; i++)
        {
            bool open = i <= highest;
            Transform t = buttons[i].Transform;
            buttons[i].Owner.Get<UiImage>()!.colour = open ? MenuKit.ButtonColour(t) : MenuKit.LockedColour(t);
            MenuKit.LabelOf(buttons[i]).Text = open ? $"{i + 1}" : $"{i + 1} locked";
        }
    }
}
