using System.Numerics;
using Kiln;
using Kiln.Core;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// One tile of the board. It knows its kind, its target position and how to find its four neighbours: by short
/// ray casts from the target position, asked anew every time, so the answers always follow the colliders as
/// they stand in this frame. The group rules (matching, roots, linked groups) and the selection steps live
/// here too.
/// </summary>
public class Tile : ExtendedBehaviour, ITile, ITransformWatcher, IKeyedTile
{
    /// <summary>The kind of collider a tile gives itself on its first frame.</summary>
    public enum Collider
    {
        Circle2D = 0,
        Sphere = 1,
        Box = 2,
    }

    private const string IS_SELECTED = "IsSelected";
    private const float SPEED = 3f;
    // (1e-5)² in single precision: 9.9999994e-11, a hair below 1e-10f.
    private const float ARRIVED_SQUARED = 1e-5f * 1e-5f;

    // How much of each object a removal reads that it loads ahead: the larger of them take three lines.
    private const int READY_BYTES = 192;

    private static readonly Rgba wireColour = new(0f, 1f, 0f, 1f);

    private static int keys;

    private readonly int key = Interlocked.Increment(ref keys);

    /// <summary>Half the size of the collider the tile adds (the radius of a sphere, half the edge of a box).</summary>
    public float radius;

    private Routine? wiggle;

    // The object's glow and burst as last found: components only join the end of an object's list, so the first of a
    // kind stays the first while it lives. Both are found on the tile's first frame, while its components are at hand:
    // a tile leaves only once, so the removal of a falling board would otherwise look both up on every tile it takes.
    private TileGlow? glow;
    private TileBurst? burst;

    // Set while the glow found on the first frame is known to be off and never built (it has not been shown nor switched
    // on since): putting it out would change nothing, so the removal of a falling board need not touch it.
    private bool glowDark;

    private readonly Vector2[] directions = [new(0f, 1f), new(0f, -1f), new(-1f, 0f), new(1f, 0f)];

    [Editable]
    internal string tileName = "New tile";

    [Editable]
    internal StateAnimator? animator;

    [Editable]
    internal Transform? model;

    [Editable]
    internal Collider col = Collider.Circle2D;

    [Editable]
    internal bool isTrigger;

    [Editable]
    internal int tileMask;

    private Vector3 pos;

    /// <summary>Where the tile is going; it moves there by itself at three units a second.</summary>
    public Vector3 Pos
    {
        get => pos;
        set
        {
            pos = value;
            WakeFrame();
        }
    }

    /// <summary>The note a root search leaves here; never part of files or copies.</summary>
    internal WalkMark walkMark;

    /// <summary>The look around worked out here ahead of a long root search (<see cref="TileLooks"/>); never part of files or copies.</summary>
    internal ReadyLook readyLook;

    private Transform? placing;

    /// <summary>Set once the removal of the tile's linked group has reached it.</summary>
    public bool IsRemoving { get; set; }

    public Vector3 Scale
    {
        get => Model.LocalScale;
        set => Model.LocalScale = value;
    }

    public string TileName => tileName;

    public bool IsArrived => Vector3.DistanceSquared(Transform.Position, Pos) < ARRIVED_SQUARED;

    /// <summary>The selection lives in the animator's parameter only, so what is shown is what is true.</summary>
    public bool IsSelected
    {
        get => Animator.GetBool(IS_SELECTED);
        set => Animator.SetBool(IS_SELECTED, value);
    }

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    private Transform Model => model ?? throw new InvalidOperationException($"{this} has no model.");

    /// <summary>The drawn part of the tile, the one the selection look lifts.</summary>
    public Transform ModelTransform => Model;

    public bool HasModel => model is not null;

    private StateAnimator Animator => animator ?? throw new InvalidOperationException($"{this} has no animator to show its selection.");

    private static LiveTiles Net => default;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Pos = Transform.Position;
        // A resting tile hears of any move of its own or of a parent, and steps again until it is back at its target.
        Transform.AddWatcher(this);
        AddCollider();
        glow = Get<TileGlow>();
        burst = Get<TileBurst>();
        glowDark = glow is { Enabled: false, IsBuilt: false };
    }

    protected override void OnFrame()
    {
        if (IsArrived)
        {
            // Having just read the position, the watcher hears of the next change, whoever makes it.
            RestFrame();
            return;
        }
        Vector3 position = Transform.Position;
        Vector3 way = Pos - position;
        float distance = way.Length();
        float step = SPEED * Time.FrameTime;
        Transform.Position = distance <= step ? Pos : position + (way * (step / distance));
    }

    protected override void OnDebugDraw()
    {
        switch (col)
        {
            case Collider.Box:
                Runtime.Debug.WireBox(Transform.Position, new Vector3(2f * radius), wireColour);
                break;
            case Collider.Sphere:
                Runtime.Debug.WireSphere(Transform.Position, radius, wireColour);
                break;
        }
    }

    /// <summary>Adds the collider that <see cref="col"/>, <see cref="isTrigger"/> and <see cref="radius"/> describe.</summary>
    public void AddCollider()
    {
        // The collider names this tile only while it is the one a look-up of the object's tile finds.
        Tile? standsFor = Owner.Get<Tile>() == this ? this : null;
        switch (col)
        {
            case Collider.Circle2D:
                Owner.Add<CircleCollider>(c =>
                {
                    c.isTrigger = isTrigger;
                    c.Radius = radius;
                    c.StandsFor = standsFor;
                });
                break;
            case Collider.Sphere:
                Owner.Add<SphereCollider>(c =>
                {
                    c.isTrigger = isTrigger;
                    c.Radius = radius;
                    c.StandsFor = standsFor;
                });
                break;
            case Collider.Box:
                Owner.Add<BoxCollider>(c =>
                {
                    c.isTrigger = isTrigger;
                    c.Size = new Vector3(2f * radius);
                    c.StandsFor = standsFor;
                });
                break;
        }
    }

    /// <summary>
    /// The tile of the object the hit collider is on, or null: the one the collider stands for while it lives there
    /// (a tile is never put before another on its object), else whatever the object holds. The hit hands that tile
    /// back, so it is found without reading the collider or its object.
    /// </summary>
    internal static Tile? Of(in RayHit hit)
    {
        if (hit.Collider is not { } collider)
        {
            return null;
        }
        return hit.StandsFor as Tile ?? collider.Owner.Get<Tile>();
    }

    int IKeyedTile.TileKey => key;

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct Four<T>
    {
        private T first;
    }

    void ITransformWatcher.TransformChanged(Transform transform) => WakeFrame();

    /// <summary>
    /// Asks for the tile to leave the board at the end of this frame; until then it still links its neighbours. A
    /// tile with a <see cref="TileBurst"/> leaves its burst (or, falling with its group, its dust) once; the board
    /// hears of it, so that a swap knows which tiles its steps took.
    /// </summary>
    public void Remove()
    {
        if (!Owner.IsDestroyRequested)
        {
            // A pressed tile's glow goes with it, before any last look is copied from the model.
            if (!glowDark)
            {
                Found(ref glow)?.Show(false);
            }
            Found(ref burst)?.Burst(IsRemoving);
            if (IsRemoving && HasModel && Runtime.IsPlaying)
            {
                TileDrop.Leave(this);
            }
            BoardManager.Instance?.Leaving(this);
        }
        Owner.Destroy();
    }

    /// <summary>
    /// Starts loading what <see cref="Remove"/> reads, a few removals before it runs: at stage 0 the tile, at 1 its
    /// object, burst and lit glow, then the object's transform (where the burst leaves from). A hint only.
    /// </summary>
    internal void ReadyRemoval(int stage)
    {
        switch (stage)
        {
            case 0:
                CacheHint.Prefetch(this, READY_BYTES);
                break;
            case 1:
                CacheHint.Prefetch(Owner, READY_BYTES);
                CacheHint.Prefetch(burst, READY_BYTES);
                if (!glowDark)
                {
                    CacheHint.Prefetch(glow, READY_BYTES);
                }
                break;
            default:
                CacheHint.Prefetch(Owner.Transform, READY_BYTES);
                break;
        }
    }

    /// <summary>Told by a glow on the tile's object that it is shown or switched on: it is no longer known to be dark.</summary>
    internal void GlowMayShow() => glowDark = false;

    /// <summary>The first living <typeparamref name="T"/> on the object, as <see cref="Component.Get{T}"/> finds it.</summary>
    private T? Found<T>(ref T? kept) where T : Component
    {
        if (kept is not { IsAlive: true } || !ReferenceEquals(kept.Owner, Owner))
        {
            kept = Get<T>();
        }
        return kept;
    }

    /// <summary>
    /// A copy of the tile's model where and as large as it stands now, for a last look that outlives the tile (its
    /// pop or its fall); the pressed tile's glow stays behind.
    /// </summary>
    public SceneObject CopyOfModel(string name)
    {
        SceneObject copy = Copy(Model.Owner, Model.Position, Model.Rotation);
        copy.Name = name;
        copy.Transform.LocalScale = Model.WorldScale;
        copy.Transform.FindChild(TileGlow.NAME)?.Owner.Destroy();
        return copy;
    }

    /// <summary>Shakes the model from side to side: the move the player tried is not one the board allows.</summary>
    public void Wiggle()
    {
        if (model is null)
        {
            return;
        }
        if (wiggle is { IsRunning: true })
        {
            wiggle.Stop();
        }
        wiggle = StartRoutine(Wiggling(model));
    }

    private IEnumerator<Wait> Wiggling(Transform shaken)
    {
        const float SECONDS = 0.3f;
        const float DEGREES = 14f;
        for (float t = 0f; t < SECONDS; t += Time.FrameTime)
        {
            float fade = 1f - (t / SECONDS);
            shaken.LocalRotation = Euler.ToRotation(new Vector3(0f, 0f, DEGREES * fade * MathF.Sin(t * 50f)));
            yield return Wait.Frame;
        }
        shaken.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The neighbour one step along <paramref name="direction"/>, looked for from the target position.</summary>
    public Tile? GetTile(Vector2 direction)
    {
        BoardManager board = BoardManager;
        board.neighbourRays++;
        // A way without a length points nowhere: no ray, nothing drawn.
        if (!Ray(direction, board.offset, out Vector3 along, out float length))
        {
            return null;
        }
        // Straight to the tile's own physics world, the ray drawn when the overlay records: a walk over a large board
        // asks four of these for every tile it meets.
        RayHit hit = Runtime.Physics.CastRay(Pos, along, length, tileMask, debug: true);
        return Of(hit);
    }

    /// <summary>
    /// The neighbours along each of up to four <paramref name="ways"/>, each as <see cref="GetTile"/> finds it, asked
    /// together in one look around the tile and counted as rays cast. Nothing is drawn here: <see cref="Heard"/> draws
    /// the ray of each answer a walk takes, so the overlay shows the questions as though asked one by one.
    /// </summary>
    internal void GetTiles(ReadOnlySpan<Vector2> ways, Span<Tile?> into) => GetTiles(BoardManager, ways, into);

    /// <summary>As above, for the registered <paramref name="board"/> the caller has at hand.</summary>
    internal void GetTiles(BoardManager board, ReadOnlySpan<Vector2> ways, Span<Tile?> into)
    {
        Vector2 offset = board.offset;
        Span<Vector3> along = stackalloc Vector3[4];
        Span<float> lengths = stackalloc float[4];
        ways = ways[..Math.Min(ways.Length, 4)];
        for (int i = 0; i < ways.Length; i++)
        {
            // A way without a length stays zero, which no ray takes.
            Ray(ways[i], offset, out along[i], out lengths[i]);
        }
        board.neighbourRays += ways.Length;
        var hits = new Four<RayHit>();
        Span<RayHit> found = hits;
        board.Physics.CastRays(Pos, along[..ways.Length], lengths[..ways.Length], tileMask, found);
        for (int i = 0; i < ways.Length; i++)
        {
            into[i] = Of(found[i]);
        }
    }

    /// <summary>A walk takes the answer along <paramref name="direction"/> that <see cref="GetTiles"/> gave: its ray is drawn as <see cref="GetTile"/> draws it.</summary>
    internal void Heard(Vector2 direction) => Heard(BoardManager, direction);

    /// <summary>As above, for the registered <paramref name="board"/> the caller has at hand: the tile's own object is not read.</summary>
    internal void Heard(BoardManager board, Vector2 direction)
    {
        // The board's runtime is the tile's: asked there, a walk reads nothing of the tile while the overlay is off.
        if (board.Runtime.Debug.Recording && Ray(direction, board.offset, out Vector3 along, out float length))
        {
            board.Physics.RecordRay(Pos, along, length);
        }
    }

    // The ray of a neighbour lookup along a way: as long as the board's offset on its axis; false for a way without a length.
    internal static bool Ray(Vector2 direction, Vector2 offset, out Vector3 along, out float length)
    {
        length = MathF.Abs(direction.X) > MathF.Abs(direction.Y) ? offset.X : offset.Y;
        along = new Vector3(direction.X, direction.Y, 0f);
        return along.LengthSquared() > 0f;
    }

    /// <summary>The neighbours there are, in the order up, down, left, right.</summary>
    public List<Tile> GetAllTiles()
    {
        var tiles = new List<Tile>(4);
        GetAllTiles(tiles);
        return tiles;
    }

    internal void GetAllTiles(List<Tile> into)
    {
        foreach (Vector2 direction in directions)
        {
            if (GetTile(direction) is { } tile)
            {
                into.Add(tile);
            }
        }
    }

    // ---- groups ----------------------------------------------------------------------------------

    /// <summary>The tiles bordering <paramref name="tiles"/> and not among them, each once, in the order met.</summary>
    public TileList<Tile> GetAllSurroundingTiles(TileList<Tile> tiles) => TileWalks.Surrounding(Net, tiles);

    /// <summary>This tile's same-named neighbours that are not in <paramref name="currentMatchingTiles"/>.</summary>
    public TileList<Tile> FindMatchingTiles(TileList<Tile> currentMatchingTiles) =>
        TileWalks.FindMatching(Net, this, currentMatchingTiles);

    /// <summary>Every tile joined to this one through tiles of its name that was not in the list; extends the list.</summary>
    public TileList<Tile> FindAllMatchesTiles(TileList<Tile> currentMatchingTiles) =>
        TileWalks.FindAllMatches(Net, this, currentMatchingTiles);

    /// <summary>Removes this tile's same-named group when it has two tiles or more, listing the tiles around it.</summary>
    public void ClearAllMatchesTiles(TileList<Tile> allSurroundingTiles) =>
        TileWalks.ClearAllMatches(Net, this, allSurroundingTiles);

    /// <summary>Whether <paramref name="tile"/> stands in the base row: its local height, truncated, is 0.</summary>
    public bool CheckIfTileIsRoot(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        return IsRoot(tile);
    }

    /// <summary>This tile when it is a root, else a root of its linked group, else null.</summary>
    public Tile? GetTileRoot() => TileWalks.Root(Net, this);

    /// <summary>The first root reached from <paramref name="tile"/>, stepping down, right, up, left; extends <paramref name="ignoreTiles"/>.</summary>
    public Tile? LinkedTile(Tile tile, TileList<Tile> ignoreTiles) => TileWalks.LinkedRoot(Net, tile, ignoreTiles);

    /// <summary>This tile's neighbours that are not in <paramref name="currentLinkedTiles"/>.</summary>
    public TileList<Tile> FindLinkedTiles(TileList<Tile> currentLinkedTiles) =>
        TileWalks.FindLinked(Net, this, currentLinkedTiles);

    /// <summary>Every tile joined to this one at all that was not in the list; extends the list.</summary>
    public TileList<Tile> FindAllLinkedTiles(TileList<Tile> currentLinkedTiles) =>
        TileWalks.FindAllLinked(Net, this, currentLinkedTiles);

    /// <summary>The size of this tile's linked group, without this tile.</summary>
    public int CountAllLinkedTiles() => TileWalks.CountAllLinked(Net, this);

    /// <summary>Removes this tile's whole linked group, whatever the names, at the end of the frame.</summary>
    public void RemoveAllLinkedTiles() => TileWalks.RemoveAllLinked(Net, this);

    internal static bool IsRoot(Tile tile) => InBaseRow(tile.Placing);

    /// <summary>As <see cref="IsRoot"/>, writing nothing (not even the transform it keeps at hand): for other threads.</summary>
    internal static bool IsRootRead(Tile tile) => InBaseRow(tile.placing ?? tile.Transform);

    private static bool InBaseRow(Transform placed) => (int)placed.LocalPosition.Y == 0;

    // An object keeps its transform for life: kept here, a root search reads the tile's transform without its object.
    private Transform Placing => placing ??= Transform;

    // ---- selection -------------------------------------------------------------------------------

    /// <summary>The pointer has picked this tile.</summary>
    public void OnBoardManagerSelect()
    {
        if (IsSelected)
        {
            Deselect();
            return;
        }
        if (!BoardManager.SelectedTile.Alive())
        {
            Select();
            return;
        }
        Untitled();
    }

    public void Select()
    {
        IsSelected = true;
        BoardManager.SelectedTile = this;
        Found(ref glow)?.Show(true);
    }

    public void Deselect()
    {
        IsSelected = false;
        BoardManager.SelectedTile = null;
        Found(ref glow)?.Show(false);
    }

    /// <summary>
    /// The pointer entered this tile while another is selected: a different-named neighbour of the selected
    /// tile swaps with it; any other tile takes the selection over.
    /// </summary>
    public void Untitled()
    {
        BoardManager board = BoardManager;
        Tile selected = board.SelectedTile!;
        List<Tile> neighbours = GetAllTiles();
        if (neighbours.Contains(selected) && !string.Equals(selected.tileName, tileName, StringComparison.Ordinal))
        {
            board.StartRoutine(board.SwitchWithSelectedTile(this));
            return;
        }
        selected.Deselect();
        Select();
    }
}
