using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// The scene's one board owner: the board-wide settings, the selected tile, the shifting flag and the board's
/// events. Each frame it turns the pointer into selections and swaps; a swap runs as a routine on it.
/// </summary>
public class BoardManager : ExtendedBehaviour
{
    private const float PICK_DISTANCE = 1000f;

    // A drag's path between two frames is looked along in steps this long, in pixels: far shorter than a tile.
    private const float PATH_STEP = 4f;

    private static readonly RuntimeSlot<BoardManager> instance = new();

    private bool isShifting;

    // Where the pointer was in the last frame: only a pointer the player moves picks the next tile.
    private Vector2 lastPointer;

    // Whether the drag's last look found nothing under the pointer: leaving the tiles wiggles once, not every frame.
    private bool draggedOffTiles;

    // The tiles that leave the board while a swap's clearing or falling step runs; null between those steps.
    private List<Tile>? leaving;

    /// <summary>Neighbour rays the board's tiles have cast so far; the benchmarks read it.</summary>
    internal long neighbourRays;

    /// <summary>How many tiles a root search enters before its looks are worked out ahead (<see cref="TileLooks"/>).</summary>
    internal int lookAheadFrom = TileLooks.FROM;

    /// <summary>Whether the looks worked out ahead of a search are all there before it goes on (for tests: no race).</summary>
    internal bool lookAheadFirst;

    /// <summary>Looks a root search took ready, worked out ahead of it.</summary>
    internal long looksTakenReady;

    private PhysicsWorld? physics;

    /// <summary>The tile templates the drawing tool paints with and the board loader places.</summary>
    public SceneObject[] tileTemplates = [];

    /// <summary>Neighbour ray lengths: x for the left and right lookups, y for up and down.</summary>
    public Vector2 offset = new(0.5f, 0.5f);

    /// <summary>Local scale given to the model of every drawing tile.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>The board's cell size.</summary>
    public float radius = 1f;

    /// <summary>The tile layers that the pointer picks.</summary>
    public int tileMask;

    /// <summary>The registered board owner, or null when there is none alive.</summary>
    public static BoardManager? Instance => Registration.Live(instance);

    /// <summary>A swap is running. Every write raises <see cref="OnShiftingValueChanged"/>, also an unchanged one.</summary>
    public bool IsShifting
    {
        get => isShifting;
        set
        {
            isShifting = value;
            OnShiftingValueChanged?.Invoke(value);
        }
    }

    public Action<bool>? OnShiftingValueChanged { get; set; }

    /// <summary>Raised at the end of every swap.</summary>
    public Action? OnSwitchingTilesCompleted { get; set; }

    public Tile? SelectedTile { get; set; }

    /// <summary>Raised when a press leaves a tile selected.</summary>
    public Action<Tile>? OnTileSelected { get; set; }

    /// <summary>Raised when two tiles start to swap, the selected one second.</summary>
    public Action<Tile, Tile>? OnTilesSwapping { get; set; }

    /// <summary>Raised when a swap's matching groups leave the board, with their tiles.</summary>
    public Action<IReadOnlyList<Tile>>? OnTilesCleared { get; set; }

    /// <summary>Raised when the groups that lost their hold after a swap leave the board, with their tiles.</summary>
    public Action<IReadOnlyList<Tile>>? OnTilesFell { get; set; }

    /// <summary>Raised with the pressed tile when a move onto a tile of its kind or into empty space is refused.</summary>
    public Action<Tile>? OnMoveRefused { get; set; }

    public SceneObject[] TileTemplates => tileTemplates;

    public Vector3 Scale => scale;

    public Vector3 Offset => new(offset.X, offset.Y, 0f);

    /// <summary>The physics world of the board's runtime, which its tiles' neighbour lookups ask, found once.</summary>
    internal PhysicsWorld Physics => physics ??= Runtime.Physics;

    public float Radius => radius;

    protected override void OnCreate()
    {
        base.OnCreate();
        Singletone();
    }

    private void Singletone() => Registration.Claim(instance, this);

    protected override void OnFrame()
    {
        IInputSource input = Input;
        // A drag is the player moving the pointer: the camera following the runner slides the board under a
        // pointer held still, and that must not pick the next tile and swap.
        // The path of a drag starts where the pointer was in the last frame, or where it went down in this one.
        Vector2 from = input.PointerWentDown ? input.PointerPosition : lastPointer;
        bool moved = input.PointerPosition != from;
        lastPointer = input.PointerPosition;
        if (input.PointerWentDown && !IsShifting)
        {
            draggedOffTiles = false;
            if (SelectTile() is { } pressed)
            {
                Press(pressed);
            }
        }
        if (input.PointerHeld && moved && !IsShifting && SelectedTile.Alive())
        {
            Drag(from, input.PointerPosition);
        }
        if (input.PointerWentUp && !IsShifting && SelectedTile.Alive())
        {
            SelectedTile!.Deselect();
        }
    }

    /// <summary>A press on <paramref name="tile"/>, from the pointer or the keyboard: it selects, deselects or swaps by the board's rules.</summary>
    public void Press(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Tile? before = SelectedTile.Alive() ? SelectedTile : null;
        bool refused = before is not null && before != tile && IsNeighbourOfKind(before, tile);
        tile.OnBoardManagerSelect();
        if (refused)
        {
            Refuse(before!);
        }
        if (SelectedTile == tile && tile.IsSelected)
        {
            OnTileSelected?.Invoke(tile);
        }
    }

    /// <summary>
    /// A push of the selected tile one cell along <paramref name="direction"/> (the keyboard's and gamepad's drag):
    /// it swaps with a neighbour of another kind there, as the pointer dragged onto it would, and wiggles when the
    /// neighbour is of its kind or there is none. Returns whether a swap started.
    /// </summary>
    public bool Push(Vector2 direction)
    {
        if (IsShifting || !SelectedTile.Alive())
        {
            return false;
        }
        Tile selected = SelectedTile!;
        Tile? target = selected.GetTile(direction);
        if (target is null || string.Equals(target.TileName, selected.TileName, StringComparison.Ordinal))
        {
            Refuse(selected);
            return false;
        }
        target.OnBoardManagerSelect();
        return IsShifting;
    }

    // Walks the pointer's path since the last frame, so that a flick over the neighbour within one frame picks it
    // as a slow drag would: the first tile crossed that is not the pressed one is the one picked.
    private void Drag(Vector2 from, Vector2 to)
    {
        Camera? camera = Runtime.MainCamera;
        if (camera is null)
        {
            return;
        }
        Tile selected = SelectedTile!;
        float length = Vector2.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / PATH_STEP));
        for (int i = 1; i <= steps; i++)
        {
            Tile? crossed = TileAt(camera, Vector2.Lerp(from, to, i / (float)steps));
            if (crossed is not null && crossed != selected)
            {
                draggedOffTiles = false;
                Press(crossed);
                return;
            }
        }
        bool offTiles = TileAt(camera, to) is null;
        if (offTiles && !draggedOffTiles)
        {
            Refuse(selected);
        }
        draggedOffTiles = offTiles;
    }

    private static bool IsNeighbourOfKind(Tile selected, Tile tile) =>
        string.Equals(selected.TileName, tile.TileName, StringComparison.Ordinal) && tile.GetAllTiles().Contains(selected);

    private void Refuse(Tile pressed)
    {
        pressed.Wiggle();
        OnMoveRefused?.Invoke(pressed);
    }

    private Tile? TileAt(Camera camera, Vector2 screenPoint) =>
        PhysicsX.MouseHit(new Vector3(screenPoint, 0f), camera, tileMask, PICK_DISTANCE).Hit.Collider?.Owner.Get<Tile>();

    /// <summary>Told by a tile as it asks to leave the board, so that a swap's steps know which tiles went.</summary>
    internal void Leaving(Tile tile) => leaving?.Add(tile);

    /// <summary>Makes room for <paramref name="count"/> more tiles leaving in the steps being collected.</summary>
    internal void ExpectLeaving(int count) => leaving?.EnsureCapacity(leaving.Count + count);

    private List<Tile> Collect(Action removals)
    {
        leaving = [];
        try
        {
            removals();
            return leaving;
        }
        finally
        {
            leaving = null;
        }
    }

    /// <summary>The tile under the pointer, seen through the main camera, or null.</summary>
    public Tile? SelectTile()
    {
        Camera? camera = Runtime.MainCamera;
        if (camera is null)
        {
            return null;
        }
        RayHit hit = PhysicsX.MouseHit(camera, tileMask, PICK_DISTANCE, true).Hit;
        return hit.Collider?.Owner.Get<Tile>();
    }

    /// <summary>Starts the swap of <paramref name="tile"/> with the selected tile.</summary>
    [Callable]
    public void SwitchWithSelectedTileAynce(Tile tile) => StartRoutine(SwitchWithSelectedTile(tile));

    /// <summary>
    /// The swap: the two tiles exchange target positions; once both have arrived each clears its same-named
    /// group; a frame later, when the cleared tiles are gone, the groups around them that lost their hold fall.
    /// </summary>
    public IEnumerator<Wait> SwitchWithSelectedTile(Tile tile)
    {
        Tile? selected = SelectedTile;
        if (!tile.Alive() || !selected.Alive() || tile == selected)
        {
            yield break;
        }
        var allSurroundingTiles = new TileList<Tile> { tile, selected! };
        IsShifting = true;
        OnTilesSwapping?.Invoke(tile, selected!);
        (tile.Pos, selected!.Pos) = (selected.Pos, tile.Pos);

        // A tile that an obstacle ate on its way can never arrive; it counts as arrived so the board is not held
        // for good, and the survivor still clears its group and has its surroundings handled.
        while (!(Landed(tile) && Landed(selected)))
        {
            yield return Wait.Frame;
        }
        List<Tile> cleared = Collect(() =>
        {
            if (selected.Alive())
            {
                selected.ClearAllMatchesTiles(allSurroundingTiles);
            }
            if (tile.Alive())
            {
                tile.ClearAllMatchesTiles(allSurroundingTiles);
            }
        });
        if (cleared.Count > 0)
        {
            LeaveLooks(cleared);
            OnTilesCleared?.Invoke(cleared);
        }
        yield return Wait.Frame;

        List<Tile> fell = Collect(() => HandleAllSurroundingTiles(allSurroundingTiles));
        if (fell.Count > 0)
        {
            OnTilesFell?.Invoke(fell);
        }
        DeselectSelectedTile();
        IsShifting = false;
        OnSwitchingTilesCompleted?.Invoke();
    }

    /// <summary>
    /// The follow-up of a swap: each listed tile still on the board whose linked group reaches no base-row tile,
    /// or reaches it with four tiles or fewer, is removed with its group.
    /// </summary>
    public void HandleAllSurroundingTiles(TileList<Tile> allSurroundingTiles)
    {
        ArgumentNullException.ThrowIfNull(allSurroundingTiles);
        var present = new List<Tile>(allSurroundingTiles.Count);
        foreach (Tile t in allSurroundingTiles)
        {
            if (t.Alive())
            {
                present.Add(t);
            }
        }
        TileWalks.HandleSurroundings(new LiveTiles(Instance), present);
    }

    /// <summary>Leaves nothing selected.</summary>
    public void DeselectSelectedTile()
    {
        if (SelectedTile.Alive())
        {
            SelectedTile!.Deselect();
        }
        else
        {
            SelectedTile = null;
        }
    }

    // The cleared tiles go at the end of this frame; their looks stay a moment longer to flash out of sight.
    private static void LeaveLooks(List<Tile> tiles)
    {
        foreach (Tile t in tiles)
        {
            if (t.HasModel)
            {
                TilePop.Leave(t);
            }
        }
    }

    private static bool Landed(Tile tile) => !tile.Alive() || tile.IsArrived;
}
