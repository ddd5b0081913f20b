using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// The board-painting tool. The wheel chooses a template of the board owner, a preview copy of it follows the
/// pointer from cell to cell, and holding the button paints (or, with <see cref="erasing"/>, clears) the cells the
/// pointer passes; painted tiles become children of this object. The board record follows every painted frame;
/// the level's board file is read before the first frame and written when the program ends or on demand.
/// </summary>
public class BoardDrawer : ExtendedBehaviour
{
    private const float PICK_DISTANCE = 100f;
    private const string WHEEL = "Mouse ScrollWheel";
    // Tiles and cells stand on one grid; equal within this they are the same place.
    private const float SAME_PLACE_SQUARED = 1e-5f * 1e-5f;

    /// <summary>The index of the current template in the board owner's templates.</summary>
    public int select;

    public Board.Data data = new();

    /// <summary>The copy of the current template that shows where the next tile would go; it belongs to no board.</summary>
    public TileDraw? previewTile;

    /// <summary>The level number of the board file.</summary>
    public int level;

    /// <summary>The layers of the drawing cells.</summary>
    public int cellMask;

    /// <summary>Read the level's file before the first frame. Off when the record already holds the board to stand.</summary>
    public bool loadFile = true;

    /// <summary>The button clears the cells it passes instead of painting them.</summary>
    public bool erasing;

    // Set once the board was read (or there was none to read): only then can a save on quit not lose a board.
    private bool ready;

    /// <summary>
    /// Raised for every cell the pointer changes: its local position, the name that stood there (null: nothing)
    /// and the name that stands there now (null: nothing). Changes made through <see cref="SetTile"/> are not told.
    /// </summary>
    public Action<Vector3, string?, string?>? OnTileChanged { get; set; }

    /// <summary>False until the board is read; true from then on while the tool runs.</summary>
    public bool IsReady => ready;

    protected override void OnFirstFrame()
    {
        if (BoardManager.TileTemplates.Length == 0)
        {
            // Nothing could be painted, and saving what stands would wipe the file: the tool stays off.
            Log.Error($"{this} cannot paint: the board owner has no tile templates. Give it at least one drawing template.", this);
            Enabled = false;
            return;
        }
        SpawnPreview();
        if (!loadFile)
        {
            PlaceRecord();
            ready = true;
            return;
        }
        try
        {
            Load();
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Board file {data.FullPath(level)} could not be loaded ({e.Message}). It will not be saved over when the program ends; saving by hand keeps it aside first.", this);
        }
        ready = true;
    }

    protected override void OnFrame()
    {
        Preview();
        if (Input.Axis(WHEEL) > 0f)
        {
            UseNextBehavoir();
            SpawnPreview();
        }
        else if (Input.Axis(WHEEL) < 0f)
        {
            UsePreviousBehavoir();
            SpawnPreview();
        }
        if (Input.PointerHeld)
        {
            if (erasing)
            {
                Erase();
            }
            else
            {
                Spawn();
            }
            UpdateData();
        }
    }

    protected override void OnQuit()
    {
        if (!ready)
        {
            return;
        }
        UpdateData();
        try
        {
            data.SaveOnQuit(level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Board file {data.FullPath(level)} could not be saved: {e.Message}", this);
        }
    }

    /// <summary>The template <see cref="select"/> points at.</summary>
    public SceneObject Current
    {
        get
        {
            SceneObject[] templates = BoardManager.TileTemplates;
            if (select < 0 || select >= templates.Length)
            {
                throw new InvalidOperationException($"{this}: template {select} does not exist; the board owner has {templates.Length}.");
            }
            return templates[select];
        }
    }

    /// <summary>Moves the preview onto the cell under the pointer; off every cell it stays where it was.</summary>
    public void Preview()
    {
        Collider? cell = PhysicsX.MouseHit(cellMask, PICK_DISTANCE, true).Hit.Collider;
        if (cell is not null && previewTile.Alive())
        {
            previewTile!.Transform.Position = cell.Transform.Position;
        }
    }

    /// <summary>Replaces the preview with a copy of the current template, where the old preview stood.</summary>
    public void SpawnPreview()
    {
        Vector3? stood = null;
        if (previewTile.Alive())
        {
            stood = previewTile!.Transform.Position;
            previewTile.Owner.Destroy();
        }
        SceneObject copy = Copy(Current);
        if (stood is { } at)
        {
            copy.Transform.Position = at;
        }
        previewTile = copy.Get<TileDraw>();
        if (previewTile is not null)
        {
            previewTile.Scale = BoardManager.Scale;
        }
    }

    public void UseNextBehavoir() => select = (select + 1) % TemplateCount();

    /// <summary>Back from the first template comes the last.</summary>
    public void UsePreviousBehavoir()
    {
        int count = TemplateCount();
        if (select <= 0)
        {
            select = count;
        }
        select -= 1;
    }

    private int TemplateCount()
    {
        int count = BoardManager.TileTemplates.Length;
        return count > 0 ? count : throw new InvalidOperationException($"{this}: the board owner has no tile templates to choose from.");
    }

    /// <summary>Paints the cell under the pointer with the current template, unless it already holds that tile.</summary>
    public void Spawn()
    {
        Collider? hit = PhysicsX.MouseHit(cellMask, PICK_DISTANCE, true).Hit.Collider;
        if (hit is null)
        {
            return;
        }
        Transform cell = hit.Transform;
        SceneObject template = Current;
        string? name = template.Get<ITile>()?.TileName;
        TileDraw? standing = TileAt(cell.Position);
        if (standing is not null)
        {
            if (name is not null && standing.TileName == name)
            {
                return;
            }
            standing.Owner.Destroy();
        }
        SceneObject copy = Copy(template, cell.Position, Quaternion.Identity, Transform);
        copy.Get<TileDraw>()?.Scale = BoardManager.Scale;
        OnTileChanged?.Invoke(Transform.PointToLocal(cell.Position), standing?.TileName, name);
    }

    /// <summary>Clears the cell under the pointer.</summary>
    public void Erase()
    {
        Collider? hit = PhysicsX.MouseHit(cellMask, PICK_DISTANCE, true).Hit.Collider;
        if (hit is null || TileAt(hit.Transform.Position) is not { } standing)
        {
            return;
        }
        standing.Owner.Destroy();
        OnTileChanged?.Invoke(Transform.PointToLocal(hit.Transform.Position), standing.TileName, null);
    }

    /// <summary>
    /// Puts the tile named <paramref name="tileName"/> at a local position (null clears it) and brings the record
    /// in step: how undo and redo put a stroke back.
    /// </summary>
    public void SetTile(Vector3 localPosition, string? tileName)
    {
        TileAt(Transform.PointToWorld(localPosition))?.Owner.Destroy();
        if (tileName is not null)
        {
            BoardTiles.Place(tileName, localPosition, BoardManager.TileTemplates, BoardManager.Scale, BoardManager.Radius, Transform);
        }
        UpdateData();
    }

    /// <summary>
    /// The painted tile standing at a world position: the first in scene order that is not the preview and is not
    /// already on its way out (a tile replaced this frame goes only when the frame ends).
    /// </summary>
    public TileDraw? TileAt(Vector3 worldPosition)
    {
        foreach (TileDraw tile in Owner.Scene!.FindAll<TileDraw>())
        {
            if (tile != previewTile && !tile.Owner.IsDestroyRequested
                && Vector3.DistanceSquared(tile.Transform.Position, worldPosition) < SAME_PLACE_SQUARED)
            {
                return tile;
            }
        }
        return null;
    }

    /// <summary>Rebuilds the record from the painted tiles, first tile in hierarchy order per key.</summary>
    public void UpdateData()
    {
        data.tileDatas.Clear();
        data.Record(Owner.FindAllInTree<TileDraw>());
    }

    public void Load() => data.Load(level, BoardManager.TileTemplates, BoardManager.Scale, BoardManager.Radius, Transform);

    /// <summary>Stands the tiles the record already holds (the board coming back from a play-test).</summary>
    public void PlaceRecord() => data.Place(BoardManager.TileTemplates, BoardManager.Scale, BoardManager.Radius, Transform);

    /// <summary>Writes the painted board to the level's file now.</summary>
    [Callable]
    public void Save()
    {
        UpdateData();
        data.Save(level);
    }
}
