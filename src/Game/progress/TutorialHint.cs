using Kiln;

namespace Tavrin;

/// <summary>
/// Shows the level's tutorial hint over the first swap to make, from the scene's start until that swap begins.
/// A press on the board before the start button gets the hint's text telling the player to press Start first,
/// rather than nothing at all.
/// </summary>
public class TutorialHint : ExtendedBehaviour
{
    public Tutorial? tutorial;

    /// <summary>The hint's text before the start button.</summary>
    public string beforeStart = "Press Start, then drag this tile onto its neighbour";

    /// <summary>The hint's text while the run is on.</summary>
    public string whileRunning = "Drag this tile onto its neighbour";

    /// <summary>The hint's text after a press on the board before the start.</summary>
    public string pressStartFirst = "Press Start first!";

    private WorldTextLabel? label;
    private BoardManager? board;
    private bool pressedEarly;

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
        label = Shown.FindInTree<WorldTextLabel>(includeInactive: true);
        board = Tavrin.BoardManager.Instance;
        if (board is not null)
        {
            board.OnShiftingValueChanged += OnShifting;
        }
        ShowText();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnFrame()
    {
        if (Shown is null)
        {
            return;
        }
        if (!pressedEarly && !IsGameStarted && Input.PointerWentDown && board is not null && board.SelectTile() is not null)
        {
            pressedEarly = true;
        }
        ShowText();
    }

    private void ShowText()
    {
        if (label is null)
        {
            return;
        }
        string wanted = IsGameStarted ? whileRunning : pressedEarly ? pressStartFirst : beforeStart;
        if (label.text != wanted)
        {
            label.text = wanted;
        }
    }

    private void OnShifting(bool shifting)
    {
        if (!shifting || Shown is null)
        {
            return;
        }
        tutorial?.Clean();
        Shown = null;
        label = null;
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
