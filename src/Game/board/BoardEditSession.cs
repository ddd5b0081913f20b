using System.Numerics;

namespace Tavrin;

/// <summary>
/// What the level editor keeps between its scenes: the board record, the strokes to undo and redo, the tool and
/// template chosen, and whether there is anything unsaved. A play-test replaces the editor's scene; this object
/// outlives it, so the editor comes back exactly as it was left.
/// </summary>
public sealed class BoardEditSession
{
    /// <summary>One cell's change within a stroke: its local position, the name before and after (null: empty).</summary>
    public readonly record struct CellChange(Vector3 At, string? Before, string? After);

    private readonly Stack<List<CellChange>> undo = new();
    private readonly Stack<List<CellChange>> redo = new();
    private List<CellChange>? stroke;

    public BoardEditSession(int level, string editorScene, string playTestScene)
    {
        Level = level;
        EditorScene = editorScene;
        PlayTestScene = playTestScene;
    }

    public int Level { get; }

    /// <summary>The scene that paints the board.</summary>
    public string EditorScene { get; }

    /// <summary>The scene that plays it.</summary>
    public string PlayTestScene { get; }

    public Board.Data Data { get; } = new();

    /// <summary>The template chosen in the drawer.</summary>
    public int Select { get; set; }

    public bool Erasing { get; set; }

    /// <summary>The board file has been read: later editor scenes stand the record instead of reading it again.</summary>
    public bool Started { get; set; }

    /// <summary>Where the editor's camera looks along the board.</summary>
    public float ViewX { get; set; } = float.NaN;

    /// <summary>Something was painted, undone or redone since the last save.</summary>
    public bool Unsaved { get; private set; }

    /// <summary>When the board was last saved in this session (local time), or null.</summary>
    public DateTime? LastSave { get; private set; }

    public int UndoCount => undo.Count;

    public int RedoCount => redo.Count;

    /// <summary>Adds a change to the stroke in progress (a stroke is everything one press of the button changes).</summary>
    public void Changed(CellChange change)
    {
        (stroke ??= new List<CellChange>()).Add(change);
        Unsaved = true;
    }

    /// <summary>Ends the stroke in progress, if it changed anything: it becomes the one to undo, and nothing can be redone.</summary>
    public void EndStroke()
    {
        if (stroke is null)
        {
            return;
        }
        undo.Push(stroke);
        redo.Clear();
        stroke = null;
    }

    /// <summary>The changes that undo the last stroke, in the order to make them; null when there is none.</summary>
    public IReadOnlyList<CellChange>? Undo()
    {
        EndStroke();
        if (undo.Count == 0)
        {
            return null;
        }
        List<CellChange> last = undo.Pop();
        redo.Push(last);
        Unsaved = true;
        var back = new List<CellChange>(last.Count);
        for (int i = last.Count - 1; i >= 0; i--)
        {
            back.Add(new CellChange(last[i].At, last[i].After, last[i].Before));
        }
        return back;
    }

    /// <summary>The changes that make the last undone stroke again; null when there is none.</summary>
    public IReadOnlyList<CellChange>? Redo()
    {
        EndStroke();
        if (redo.Count == 0)
        {
            return null;
        }
        List<CellChange> again = redo.Pop();
        undo.Push(again);
        Unsaved = true;
        return again;
    }

    public void Saved(DateTime when)
    {
        Unsaved = false;
        LastSave = when;
    }
}
