using System.Globalization;
using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The level editor's keys and status line around the board drawer: undo and redo by stroke (Ctrl+Z, Ctrl+Y or
/// Ctrl+Shift+Z), Ctrl+S to save, E to erase and B to paint, 1 to 9 for a template, F5 to play-test the board,
/// the arrow keys to look along it. It keeps its state in the session, which outlives a play-test.
/// </summary>
public class BoardEditor : Component
{
    private const float SCROLL_SPEED = 12f;
    private const float PREVIEW_ALPHA = 0.55f;

    public BoardEditSession? session;

    public BoardDrawer? drawer;

    /// <summary>The line that shows the board, the template, the tool and what is saved.</summary>
    public TextLabel? status;

    /// <summary>The camera that looks along the board (only its X moves).</summary>
    public Transform? view;

    private TileDraw? shownPreview;
    private string? note;
    private bool ctrlBefore;
    private bool shiftBefore;

    private BoardEditSession Session => session ?? throw new InvalidOperationException($"{this} has no editing session.");

    private BoardDrawer Drawer => drawer ?? throw new InvalidOperationException($"{this} has no board drawer.");

    protected override void OnEnable()
    {
        if (drawer is not null)
        {
            drawer.OnTileChanged += Changed;
        }
    }

    protected override void OnDisable()
    {
        if (drawer is not null)
        {
            drawer.OnTileChanged -= Changed;
        }
    }

    protected override void OnFirstFrame()
    {
        if (view is not null && float.IsFinite(Session.ViewX))
        {
            view.Position = view.Position with { X = Session.ViewX };
        }
    }

    protected override void OnFrame()
    {
        BoardDrawer d = Drawer;
        BoardEditSession s = Session;
        if (!Input.PointerHeld)
        {
            s.EndStroke();
        }
        if (d.IsReady && d.Enabled)
        {
            Keys(d, s);
        }
        Scroll(s);
        s.Select = d.select;
        s.Erasing = d.erasing;
        s.Started |= d.IsReady;
        ShowPreview(d);
        if (status is not null)
        {
            status.Text = StatusLine(d, s);
        }
    }

    private void Keys(BoardDrawer d, BoardEditSession s)
    {
        IInputSource input = Input;
        bool ctrlNow = input.KeyHeld(Key.LeftControl) || input.KeyHeld(Key.RightControl);
        bool shiftNow = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        // A chord typed within a frame (Ctrl down, S down and up, Ctrl up) lets go of Ctrl before the frame that
        // sees S: a modifier held in the frame before still counts.
        bool ctrl = ctrlNow || ctrlBefore;
        bool shift = shiftNow || shiftBefore;
        ctrlBefore = ctrlNow;
        shiftBefore = shiftNow;
        if (ctrl)
        {
            if (input.KeyWentDown(Key.Z) && !shift)
            {
                Apply(d, s.Undo(), "nothing to undo");
            }
            else if (input.KeyWentDown(Key.Y) || (input.KeyWentDown(Key.Z) && shift))
            {
                Apply(d, s.Redo(), "nothing to redo");
            }
            if (input.KeyWentDown(Key.S))
            {
                Save(d, s);
            }
            return;
        }
        if (input.KeyWentDown(Key.E))
        {
            d.erasing = true;
        }
        if (input.KeyWentDown(Key.B))
        {
            d.erasing = false;
        }
        for (int i = 0; i < 9; i++)
        {
            if (input.KeyWentDown(Key.Digit1 + i) && i < d.BoardManager.TileTemplates.Length && i != d.select)
            {
                d.select = i;
                d.SpawnPreview();
            }
        }
        if (input.KeyWentDown(Key.F5))
        {
            PlayTest(d, s);
        }
    }

    private void Changed(Vector3 at, string? before, string? after) => Session.Changed(new BoardEditSession.CellChange(at, before, after));

    private void Apply(BoardDrawer d, IReadOnlyList<BoardEditSession.CellChange>? changes, string none)
    {
        if (changes is null)
        {
            note = none;
            return;
        }
        foreach (BoardEditSession.CellChange c in changes)
        {
            d.SetTile(c.At, c.After);
        }
        note = null;
    }

    /// <summary>Saves the painted board now, as Ctrl+S does.</summary>
    [Callable]
    public void Save() => Save(Drawer, Session);

    private void Save(BoardDrawer d, BoardEditSession s)
    {
        s.EndStroke();
        try
        {
            d.Save();
            s.Saved(DateTime.Now);
            note = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = "not saved: " + e.Message;
            Log.Error($"Board file {d.data.FullPath(d.level)} could not be saved: {e.Message}", this);
        }
    }

    /// <summary>Plays the painted board with the runner; F5 or Escape there comes back to this editor as it was.</summary>
    [Callable]
    public void PlayTest() => PlayTest(Drawer, Session);

    private void PlayTest(BoardDrawer d, BoardEditSession s)
    {
        s.EndStroke();
        d.UpdateData();
        if (view is not null)
        {
            s.ViewX = view.Position.X;
        }
        Runtime.LoadScene(s.PlayTestScene);
    }

    private void Scroll(BoardEditSession s)
    {
        if (view is null)
        {
            return;
        }
        float way = (Input.KeyHeld(Key.Right) ? 1f : 0f) - (Input.KeyHeld(Key.Left) ? 1f : 0f);
        if (way != 0f)
        {
            view.Position += new Vector3(way * SCROLL_SPEED * Time.UnscaledFrameTime, 0f, 0f);
            s.ViewX = view.Position.X;
        }
    }

    // The preview is see-through so that it never passes for a painted tile, and it hides while erasing.
    private void ShowPreview(BoardDrawer d)
    {
        TileDraw? preview = d.previewTile;
        if (!preview.Alive())
        {
            return;
        }
        if (!ReferenceEquals(preview, shownPreview))
        {
            shownPreview = preview;
            foreach (MeshRenderer r in preview!.Owner.FindAllInTree<MeshRenderer>(includeInactive: true))
            {
                Rgba c = r.Material.colour;
                r.Material.colour = new Rgba(c.R, c.G, c.B, PREVIEW_ALPHA);
            }
        }
        preview!.Owner.IsActive = !d.erasing;
    }

    private string StatusLine(BoardDrawer d, BoardEditSession s)
    {
        SceneObject[] templates = d.BoardManager.TileTemplates;
        string template = d.select >= 0 && d.select < templates.Length
            ? $"{templates[d.select].Get<ITile>()?.TileName ?? templates[d.select].Name} ({d.select + 1}/{templates.Length})"
            : "no template";
        string saved = s.LastSave is { } when
            ? "saved " + when.ToString("HH:mm:ss", CultureInfo.InvariantCulture)
            : "not saved this session";
        string line = string.Join("  |  ",
            $"Board {d.level}",
            template,
            d.erasing ? "Erase" : "Paint",
            $"{d.data.tileDatas.Count} tiles",
            s.Unsaved ? "unsaved changes" : "no unsaved changes",
            saved);
        if (d.data.LoadProblem is not null && d.data.ProblemLevel == d.level)
        {
            line += "  |  the file failed to load: it is saved only by Ctrl+S (kept aside first)";
        }
        if (note is not null)
        {
            line += "  |  " + note;
        }
        return line;
    }
}
