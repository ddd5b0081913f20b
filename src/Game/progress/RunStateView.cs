using Kiln;

namespace Tavrin;

/// <summary>
/// Shows a panel (a button, a message) only in the states of the run it belongs to: before the start, while
/// running, after completion, after game over. The panel is another object, since a hidden object stops running.
/// </summary>
public class RunStateView : Component
{
    public SceneObject? panel;
    public bool showWhenReady;
    public bool showWhenRunning;
    public bool showWhenCompleted;
    public bool showWhenOver;

    protected override void OnFirstFrame() => Apply();

    protected override void OnAfterFrame() => Apply();

    private void Apply()
    {
        if (panel is null || !panel.IsAlive)
        {
            return;
        }
        bool show = global::GameManager.Instance switch
        {
            null => false,
            // Completion has already stored the next level, so it wins over a fall that follows it.
            { IsLvlCompleted: true } => showWhenCompleted,
            { IsGameOver: true } => showWhenOver,
            { IsGameStarted: true } => showWhenRunning,
            _ => showWhenReady,
        };
        if (panel.IsActive != show)
        {
            panel.IsActive = show;
        }
    }
}
