using Kiln;

namespace Tavrin;

/// <summary>
/// The screen shown when the last level of the list is completed: the player has finished the game. Its button
/// plays on, which brings the first level again (the completion has stored a level past the end of the list).
/// </summary>
public class FinishedPanel : Component
{
    public const string TEXT = "You finished every level!";

    private SceneObject? screen;

    public bool IsShown => screen is { IsAlive: true, IsActive: true };

    protected override void OnCreate()
    {
        screen = MenuKit.Screen(Transform, "Finished");
        MenuKit.Card(screen.Transform, 820f, 300f);
        MenuKit.Label(screen.Transform, "Title", TEXT, 90f, MenuKit.TITLE_SIZE);
        MenuKit.Label(screen.Transform, "Line", "The first level comes next.", 20f, MenuKit.TEXT_SIZE);
        MenuKit.Button(screen.Transform, "Play again", 0f, -80f, PlayAgain);
    }

    protected override void OnAfterFrame()
    {
        bool show = global::GameManager.Instance is { IsLvlCompleted: true }
            && LevelManager.Instance is { infiniteLevels: false, data: { } list }
            && GameData.Instance is { initialized: true } data
            && data.Data.Lvl >= list.LvlCount;
        if (screen is not null && screen.IsActive != show)
        {
            screen.IsActive = show;
        }
    }

    [Callable]
    public void PlayAgain() => global::GameManager.Instance?.Restart();
}
