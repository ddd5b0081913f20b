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

    private static readonly RuntimeSlot<BoardManager> instance = new();

    private bool isShifting;

    // Where the pointer was in the last frame: only a pointer the player moves picks the next tile.
    private Vector2 lastPointer;

    /// <summary>Neighbour rays the board's tiles have cast so far; the benchmarks read it.</summary>
    internal long neighbourRays;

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

    public SceneObject[] TileTemplates => tileTemplates;

    public Vector3 Scale => scale;

    public Vector3 Offset => new(offset.X, offset.Y, 0f);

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
        bool moved = input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        if (input.PointerWentDown && !IsShifting)
        {
            SelectTile()?.OnBoardManagerSelect();
        }
        if (input.PointerHeld && moved && !IsShifting && SelectedTile.Alive())
        {
            Tile? picked = SelectTile();
            if (picked is not null && picked != SelectedTile)
            {
                picked.OnBoardManagerSelect();
            }
        }
        if (input.PointerWentUp && !IsShifting && SelectedTile.Alive())
        {
            SelectedTile!.Deselect();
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
        (tile.Pos, selected!.Pos) = (selected.Pos, tile.Pos);

        // A tile that an obstacle ate on its way can never arrive; it counts as arrived so the board is not held
        // for good, and the survivor still clears its group and has its surroundings handled.
        while (!(Landed(tile) && Landed(selected)))
        {
            yield return Wait.Frame;
        }
        if (selected.Alive())
        {
            selected.ClearAllMatchesTiles(allSurroundingTiles);
        }
        if (tile.Alive())
        {
            tile.ClearAllMatchesTiles(allSurroundingTiles);
        }
        yield return Wait.Frame;

        HandleAllSurroundingTiles(allSurroundingTiles);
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
        TileWalks.HandleSurroundings(default(LiveTiles), present);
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

    private static bool Landed(Tile tile) => !tile.Alive() || tile.IsArrived;
}
