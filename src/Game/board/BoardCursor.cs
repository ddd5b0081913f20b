using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Play without the pointer: a cursor on the board that the arrow keys or the gamepad's stick move a cell at a
/// time. Space, Enter or the pad's A presses the tile under it; a direction while a tile is pressed pushes it that
/// way, which swaps it with the neighbour there by the same rules as a drag; Backspace or the pad's B lets go. The
/// cursor shows from the first key on and works while the run is live (always, on a board with no run).
/// </summary>
public class BoardCursor : ExtendedBehaviour
{
    private const float FRAME_WIDTH = 0.12f;
    // In front of a pressed tile too, which the selection look lifts towards the viewer.
    private const float FRAME_DEPTH = 1.1f;

    private static readonly Rgba idleColour = new(1f, 1f, 1f);
    private static readonly Rgba pressedColour = new(1f, 0.85f, 0.15f);

    private static readonly (Key Key, Vector2 Direction)[] directions =
    [
        (Key.Left, new Vector2(-1f, 0f)), (Key.PadLeft, new Vector2(-1f, 0f)),
        (Key.Right, new Vector2(1f, 0f)), (Key.PadRight, new Vector2(1f, 0f)),
        (Key.Up, new Vector2(0f, 1f)), (Key.PadUp, new Vector2(0f, 1f)),
        (Key.Down, new Vector2(0f, -1f)), (Key.PadDown, new Vector2(0f, -1f)),
    ];

    private static readonly Key[] pressKeys = [Key.Space, Key.Enter, Key.PadA];
    // Not Escape: that one pauses the run.
    private static readonly Key[] letGoKeys = [Key.Backspace, Key.PadB];

    private SceneObject? frame;
    private Material? frameMaterial;
    private Vector3 cell;
    private bool placed;

    /// <summary>The centre of the cell the cursor is on, in world space; meaningful once <see cref="IsShown"/>.</summary>
    public Vector3 Cell => cell;

    public bool IsShown => placed;

    /// <summary>The tile standing (or coming to stand) on the cursor's cell, or null.</summary>
    public Tile? TileUnder => placed ? TileAt(cell) : null;

    protected override void OnFrame()
    {
        BoardManager? board = BoardManager.Instance;
        bool live = board is not null && Live();
        // While the run is live the arrows, Space and Enter are the board's, unless Tab has gone to a button.
        UiSystem.Of(Runtime).GameTakesDirections = live;
        if (board is null || !live)
        {
            Show(false);
            return;
        }
        IInputSource input = Input;
        Vector2? direction = null;
        foreach ((Key key, Vector2 d) in directions)
        {
            if (input.KeyWentDown(key))
            {
                direction = d;
            }
        }
        bool press = AnyWentDown(input, pressKeys);
        bool letGo = AnyWentDown(input, letGoKeys);
        if ((direction is not null || press || letGo) && !placed)
        {
            placed = PlaceNearView();
            // The first key only brings the cursor up where the player looks.
            direction = null;
            press = false;
        }
        if (!placed)
        {
            return;
        }
        if (letGo && !board.IsShifting)
        {
            board.DeselectSelectedTile();
        }
        if (direction is { } way)
        {
            Move(board, way);
        }
        if (press && !board.IsShifting && TileAt(cell) is { } tile)
        {
            board.Press(tile);
        }
        Show(true);
        frame!.Transform.Position = cell + new Vector3(0f, 0f, -FRAME_DEPTH * Spacing());
        frameMaterial!.colour = board.SelectedTile.Alive() && board.SelectedTile == TileAt(cell) ? pressedColour : idleColour;
    }

    // A loop rather than a query: this runs every frame, and a query would allocate every frame.
    private static bool AnyWentDown(IInputSource input, Key[] keys)
    {
        foreach (Key k in keys)
        {
            if (input.KeyWentDown(k))
            {
                return true;
            }
        }
        return false;
    }

    private void Move(BoardManager board, Vector2 way)
    {
        float spacing = Spacing();
        if (board.SelectedTile.Alive() && board.SelectedTile == TileAt(cell))
        {
            // A pressed tile is pushed; the cursor goes along with it when the swap starts.
            if (board.Push(way))
            {
                cell += new Vector3(way * spacing, 0f);
            }
            return;
        }
        if (board.IsShifting)
        {
            return;
        }
        Vector3 next = cell + new Vector3(way * spacing, 0f);
        if (InsideBoard(next, spacing))
        {
            cell = next;
        }
    }

    private bool Live() => global::GameManager.Instance is not { } run || (run.IsGameStarted && !run.IsGameOver && !run.IsLvlCompleted);

    // The cursor starts on the tile nearest to the middle of the view.
    private bool PlaceNearView()
    {
        Camera? camera = Runtime.MainCamera;
        Vector3 look = camera?.Transform.Position ?? Vector3.Zero;
        Tile? nearest = null;
        float best = float.PositiveInfinity;
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            if (t.Owner.IsDestroyRequested)
            {
                continue;
            }
            float d = Vector2.DistanceSquared(new Vector2(t.Pos.X, t.Pos.Y), new Vector2(look.X, look.Y));
            if (d < best)
            {
                best = d;
                nearest = t;
            }
        }
        if (nearest is null)
        {
            return false;
        }
        cell = nearest.Pos;
        return true;
    }

    // Within the span of the board's tiles: the cursor may rest on an empty cell among them, not beyond.
    private bool InsideBoard(Vector3 at, float spacing)
    {
        float half = spacing * 0.5f;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            var p = new Vector2(t.Pos.X, t.Pos.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return at.X > min.X - half && at.X < max.X + half && at.Y > min.Y - half && at.Y < max.Y + half;
    }

    private Tile? TileAt(Vector3 at)
    {
        float half = Spacing() * 0.5f;
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            if (!t.Owner.IsDestroyRequested && MathF.Abs(t.Pos.X - at.X) < half && MathF.Abs(t.Pos.Y - at.Y) < half)
            {
                return t;
            }
        }
        return null;
    }

    private float Spacing()
    {
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            if (t.Radius > 0f)
            {
                return 2f * t.Radius;
            }
        }
        return 1f;
    }

    private void Show(bool on)
    {
        if (frame is null)
        {
            if (!on)
            {
                return;
            }
            frame = BuildFrame(Spacing());
        }
        frame.IsActive = on;
    }

    // Four thin bars round the cell, in front of the tiles.
    private SceneObject BuildFrame(float spacing)
    {
        var root = Runtime.Scene.CreateObject("Board cursor");
        frameMaterial = new Material(idleColour, "Board cursor") { lit = false };
        Mesh bar = PrimitiveMeshes.Cube();
        float half = spacing * 0.5f;
        float w = FRAME_WIDTH * spacing;
        (Vector3 At, Vector3 Size)[] bars =
        [
            (new Vector3(0f, half, 0f), new Vector3(spacing + w, w, w)),
            (new Vector3(0f, -half, 0f), new Vector3(spacing + w, w, w)),
            (new Vector3(-half, 0f, 0f), new Vector3(w, spacing + w, w)),
            (new Vector3(half, 0f, 0f), new Vector3(w, spacing + w, w)),
        ];
        foreach ((Vector3 at, Vector3 size) in bars)
        {
            var part = Runtime.Scene.CreateObject("Bar");
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = size;
            MeshRenderer r = part.Add<MeshRenderer>();
            r.mesh = bar;
            r.sharedMaterial = frameMaterial;
        }
        return root;
    }
}
