using Kiln;

namespace Tavrin;

/// <summary>
/// Shows the level's tutorial hint (the hand over the first swap to make, with its text) from the scene's start,
/// through the start button, until the player's first swap begins.
/// </summary>
public class TutorialHint : ExtendedBehaviour
{
    public Tutorial? tutorial;

    private BoardManager? board;

    /// <summary>The hint shown now, or null once the first swap took it away.</summary>
    public SceneObject? Shown { get; private set; }

    protected override void OnFirstFrame()
    {
        if (tutorial is null)
        {
            return;
        }
        (SceneObject? template, Transform? parent) = tutorial.Get();
        if (template is null || parent is null)
        {
            Runtime.Logger.Error($"{this}: the tutorial has no hint template for {tutorial.controls}; no hint is shown.", this);
            return;
        }
        Shown = Copy(template, parent);
        board = Tavrin.BoardManager.Instance;
        if (board is not null)
        {
            board.OnShiftingValueChanged += OnShifting;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnShifting(bool shifting)
    {
        if (!shifting || Shown is null)
        {
            return;
        }
        tutorial?.Clean();
        Shown = null;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (board is not null)
        {
            board.OnShiftingValueChanged -= OnShifting;
            board = null;
        }
    }
}
