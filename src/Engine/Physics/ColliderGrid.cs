using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kiln.Core;

namespace Kiln.Physics;

/// <summary>
/// A second index of the colliders in the world, for short rays: the small colliders that stand on static bodies of
/// their own are filed in square cells of one unit over the X-Y plane (a board of tiles one unit apart puts one tile
/// in one cell), every other collider in the world is kept in a short loose list. A short ray asks the cells it
/// crosses and the loose list instead of the whole tree, and tests the same shapes with the same shape ray test as the
/// tree, keeping the nearest hit beyond the origin. When it cannot be as sure as the tree (two shapes met at the
/// same distance, where the tree's own order would decide, a long ray, many loose colliders, far-off coordinates)
/// it says so and the tree answers.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>Rays longer than this go to the tree.</summary>
    public const float MAX_RAY = 4f;

    // A collider is filed in the cells its box covers, shrunk by this much on every side, so that a tile of exactly
    // one cell touches only its own. A ray looks in the cells its own box covers grown by more than that, so a shape
    // within a hair of its box is still tested.
    private const float SHRINK = 0.01f;
    private const float GROW = 0.02f;

    // A static collider wider than this many cells on either axis is kept loose.
    private const int MAX_SPAN = 4;

    // With more loose colliders than this a ray is cheaper in the tree.
    private const int MAX_LOOSE = 32;

    // Beyond this distance from the origin cell numbers would lose their meaning.
    private const float FAR = 1e6f;

    // The cells two steps from a look's own (straight on and round a corner), and how much of what their colliders stand
    // for is asked for ahead: a board tile's fields.
    private static readonly (int X, int Y)[] ahead = [(0, -2), (2, 0), (0, 2), (-2, 0), (1, -1), (1, 1), (-1, 1), (-1, -1)];
    private const int AHEAD_BYTES = 192;

    // Cells come in square chunks of this many on a side, each an array of list heads, so that the cells a short ray
    // asks for, and a tile's neighbours', lie side by side in memory and cost no hashing.
    private const int CHUNK_BITS = 5;
    private const int CHUNK_SIDE = 1 << CHUNK_BITS;
    private const int CHUNK_MASK = CHUNK_SIDE - 1;

    private readonly Dictionary<long, Chunk> chunks = new(new CellKeys());

    // The chunk the world's own thread asked last; a thread looking while the world stands still keeps its own.
    private Cursor here;
    private readonly List<Collider> loose = new();
    private Collider?[] items = new Collider?[256];
    private Filed[] filed = new Filed[256];
    private int[] next = new int[256];

    // Beside each entry, for taking it out without a search: the entry before it in its cell (-1: it is the cell's
    // head), its cell, and the collider's next entry in another cell (-1: none).
    private int[] previous = new int[256];
    private EntryCell[] cellOf = new EntryCell[256];
    private int[] sameCollider = new int[256];
    private int used;
    private int free = -1;

    /// <summary>Changes whenever what a ray may meet here changes (an entry filed, taken out or given a new pose).</summary>
    public long Version { get; private set; }

    /// <summary>How many places for entries there are; what the collider filed in each stands for is <see cref="StandsFor"/>.</summary>
    public int Places => used;

    /// <summary>What the collider filed in <paramref name="place"/> stands for on its own object, as its entry keeps it; null for an empty place.</summary>
    public Component? StandsFor(int place) => filed[place].standsFor;

    /// <summary>Files a collider that has just entered the world (or been rebuilt) where it belongs.</summary>
    public void Enter(Collider c)
    {
        if (c.ownBody is { } body && body.MotionType == MotionType.Static && Span(c.shape!, out CellSpan span))
        {
            c.cells = span;
            c.filed = true;
            FileIn(span, c);
            return;
        }
        c.looseSlot = loose.Count;
        loose.Add(c);
        Version++;
    }

    /// <summary>Takes a collider that leaves the world out of the index.</summary>
    public void Leave(Collider c)
    {
        if (c.filed)
        {
            TakeOut(c);
            c.filed = false;
            return;
        }
        int slot = c.looseSlot;
        if (slot < 0)
        {
            return;
        }
        int last = loose.Count - 1;
        if (slot != last)
        {
            Collider moved = loose[last];
            loose[slot] = moved;
            moved.looseSlot = slot;
        }
        loose.RemoveAt(last);
        c.looseSlot = -1;
        Version++;
    }

    /// <summary>Refiles a filed collider whose body has just moved; costs nothing while it stays in its cells.</summary>
    public void Moved(Collider c)
    {
        if (!c.filed)
        {
            return;
        }
        if (!Span(c.shape!, out CellSpan span))
        {
            Leave(c);
            c.looseSlot = loose.Count;
            loose.Add(c);
            Version++;
            return;
        }
        if (span.Equals(c.cells))
        {
            Refresh(c);
            return;
        }
        TakeOut(c);
        c.cells = span;
        FileIn(span, c);
    }

    /// <summary>
    /// The nearest shape beyond the origin that the ray meets before <paramref name="reach"/> (exclusive, as the
    /// tree's limit is), among the colliders the world's query lets through. Returns false when the grid
    /// cannot answer as the tree would; then <paramref name="hit"/> is meaningless.
    /// </summary>
    public bool TryCast(in JVector origin, in JVector direction, float reach, in RayFilter accepts,
        out bool hit, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        hit = false;
        proxy = null;
        normal = default;
        lambda = reach;
        if (reach > MAX_RAY || loose.Count > MAX_LOOSE || !Near(origin))
        {
            return false;
        }
        JVector end = origin + direction * reach;
        JVector min = JVector.Min(origin, end) - new JVector(GROW);
        JVector max = JVector.Max(origin, end) + new JVector(GROW);
        var search = new Search(origin, direction, reach, accepts);
        foreach (Collider c in loose)
        {
            if (c.shape is { } s && !JBoundingBox.Disjoint(s.WorldBoundingBox, new JBoundingBox(min, max)))
            {
                search.Test(c);
            }
        }
        int x0 = Cell(min.X);
        int x1 = Cell(max.X);
        int y0 = Cell(min.Y);
        int y1 = Cell(max.Y);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int e = Head(x, y, ref here); e >= 0; e = next[e])
                {
                    search.Test(items[e]!, in filed[e]);
                }
            }
        }
        if (search.Tie)
        {
            return false;
        }
        hit = search.Best is not null;
        proxy = search.Best;
        normal = search.Normal;
        lambda = search.Lambda;
        return true;
    }

    /// <summary>
    /// Up to four rays from one origin, each answered as <see cref="TryCast"/> answers it alone: every ray tests the
    /// loose colliders and the cells it crosses, in the same order, with the same rules. The cells near the origin are
    /// looked up once, and a filed collider's pose is read and the origin taken into its frame once for all the rays
    /// that cross its cell. Returns a bit for each ray answered (bit k for ray k); the tree answers the others.
    /// </summary>
    public int TryCastAround(in JVector origin, ReadOnlySpan<JVector> directions, ReadOnlySpan<float> reaches, in RayFilter accepts,
        Span<GridHit> hits) =>
        TryCastAround(origin, directions, reaches, accepts, hits, ref here, askAhead: true);

    /// <summary>
    /// As above, keeping the chunk last asked in <paramref name="at"/>: a thread of its own may ask with a cursor of its
    /// own while nothing is filed, taken out or refreshed, for then this reads and writes nothing of the grid's. With
    /// <paramref name="askAhead"/> the memory a walk over a board reads next is asked for (see <see cref="AskAhead"/>).
    /// </summary>
    public int TryCastAround(in JVector origin, ReadOnlySpan<JVector> directions, ReadOnlySpan<float> reaches, in RayFilter accepts,
        Span<GridHit> hits, ref Cursor at, bool askAhead)
    {
        if (loose.Count > MAX_LOOSE || !Near(origin))
        {
            return 0;
        }
        // A stack allocation makes the runtime optimise this method fully at once: measured, that beats its tuned tier.
        var searches = new Searches();
        Span<int> cells = stackalloc int[16];
        int rays = 0;
        int x0 = int.MaxValue, x1 = int.MinValue, y0 = int.MaxValue, y1 = int.MinValue;
        for (int k = 0; k < directions.Length; k++)
        {
            float reach = reaches[k];
            if (reach > MAX_RAY)
            {
                continue;
            }
            JVector end = origin + directions[k] * reach;
            JVector min = JVector.Min(origin, end) - new JVector(GROW);
            JVector max = JVector.Max(origin, end) + new JVector(GROW);
            ref Search search = ref searches[k];
            search.Begin(origin, directions[k], reach, accepts);
            for (int i = 0; i < loose.Count; i++)
            {
                Collider c = loose[i];
                if (c.shape is { } s && !JBoundingBox.Disjoint(s.WorldBoundingBox, new JBoundingBox(min, max)))
                {
                    search.Test(c);
                }
            }
            (cells[4 * k], cells[(4 * k) + 1], cells[(4 * k) + 2], cells[(4 * k) + 3]) = (Cell(min.X), Cell(max.X), Cell(min.Y), Cell(max.Y));
            (x0, x1, y0, y1) = (Math.Min(x0, cells[4 * k]), Math.Max(x1, cells[(4 * k) + 1]), Math.Min(y0, cells[(4 * k) + 2]), Math.Max(y1, cells[(4 * k) + 3]));
            rays |= 1 << k;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                int crossing = 0;
                for (int k = 0; k < directions.Length; k++)
                {
                    if ((rays & (1 << k)) != 0 && x >= cells[4 * k] && x <= cells[(4 * k) + 1] && y >= cells[(4 * k) + 2] && y <= cells[(4 * k) + 3])
                    {
                        crossing |= 1 << k;
                    }
                }
                if (crossing == 0)
                {
                    continue;
                }
                for (int e = Head(x, y, ref at); e >= 0; e = next[e])
                {
                    ref readonly Filed entry = ref filed[e];
                    if (!entry.MayMeet(origin, out JVector from))
                    {
                        continue;
                    }
                    int accepted = 0;
                    for (int k = 0; k < directions.Length; k++)
                    {
                        if ((crossing & (1 << k)) != 0)
                        {
                            searches[k].Test(items[e]!, in entry, in from, ref accepted);
                        }
                    }
                }
            }
        }
        if (askAhead)
        {
            AskAhead(Cell(origin.X), Cell(origin.Y), ref at);
        }
        int answered = 0;
        for (int k = 0; k < directions.Length; k++)
        {
            if ((rays & (1 << k)) != 0 && !searches[k].Tie)
            {
                // A collider in the world is on a living object: whether what it stands for lives is the component's own say.
                Component? standsFor = searches[k].StandsFor is { destroyed: false } s ? s : null;
                hits[k] = new GridHit(searches[k].BestCollider, standsFor, searches[k].Normal, searches[k].Lambda);
                answered |= 1 << k;
            }
        }
        return answered;
    }

    // A walk over a board looks around a neighbour next: the memory of what the cells a step further on stand for is
    // asked for now, so that it is on its way when that look hands them back. Only a hint: nothing of them is read.
    private void AskAhead(int x, int y, ref Cursor at)
    {
        foreach ((int dx, int dy) in ahead)
        {
            for (int e = Head(x + dx, y + dy, ref at); e >= 0; e = next[e])
            {
                CacheHint.Prefetch(filed[e].standsFor, AHEAD_BYTES);
            }
        }
    }

    private static bool Near(in JVector p) => MathF.Abs(p.X) < FAR && MathF.Abs(p.Y) < FAR;

    private static int Cell(float v) => (int)MathF.Floor(v + 0.5f);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    // The chunk holding cell (x, y), or null when nothing is filed in it; the last one asked is kept at hand in the cursor.
    private Chunk? ChunkOf(int x, int y, bool make, ref Cursor at)
    {
        long key = Key(x >> CHUNK_BITS, y >> CHUNK_BITS);
        if (key == at.key && at.chunk is not null)
        {
            return at.chunk;
        }
        if (!chunks.TryGetValue(key, out Chunk? chunk))
        {
            if (!make)
            {
                return null;
            }
            chunk = new Chunk(key);
            chunks.Add(key, chunk);
        }
        (at.key, at.chunk) = (key, chunk);
        return chunk;
    }

    private static int Slot(int x, int y) => (x & CHUNK_MASK) | ((y & CHUNK_MASK) << CHUNK_BITS);

    // The first entry of the cell's list, or -1.
    private int Head(int x, int y, ref Cursor at) => ChunkOf(x, y, make: false, ref at) is { } chunk ? chunk.heads[Slot(x, y)] : -1;

    private static bool Span(RigidBodyShape shape, out CellSpan span)
    {
        JBoundingBox box = shape.WorldBoundingBox;
        span = default;
        if (!Near(box.Min) || !Near(box.Max))
        {
            return false;
        }
        span = new CellSpan(Shrunk(box.Min.X, box.Max.X, low: true), Shrunk(box.Min.Y, box.Max.Y, low: true),
            Shrunk(box.Min.X, box.Max.X, low: false), Shrunk(box.Min.Y, box.Max.Y, low: false));
        return span.MaxX - span.MinX < MAX_SPAN && span.MaxY - span.MinY < MAX_SPAN;
    }

    // The cell of one end of a box's side, shrunk; a side thinner than the shrinking files by its middle.
    private static int Shrunk(float min, float max, bool low)
    {
        float a = min + SHRINK;
        float b = max - SHRINK;
        if (a > b)
        {
            return Cell((min + max) * 0.5f);
        }
        return Cell(low ? a : b);
    }

    private void FileIn(CellSpan span, Collider c)
    {
        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int y = span.MinY; y <= span.MaxY; y++)
            {
                Add(x, y, c);
            }
        }
    }

    private void Add(int x, int y, Collider c)
    {
        int e = free;
        if (e >= 0)
        {
            free = next[e];
        }
        else
        {
            if (used == items.Length)
            {
                Array.Resize(ref items, used * 2);
                Array.Resize(ref filed, used * 2);
                Array.Resize(ref next, used * 2);
                Array.Resize(ref previous, used * 2);
                Array.Resize(ref cellOf, used * 2);
                Array.Resize(ref sameCollider, used * 2);
            }
            e = used++;
        }
        Chunk chunk = ChunkOf(x, y, make: true, ref here)!;
        int slot = Slot(x, y);
        items[e] = c;
        filed[e] = new Filed(c);
        int head = chunk.heads[slot];
        next[e] = head;
        previous[e] = -1;
        if (head >= 0)
        {
            previous[head] = e;
        }
        chunk.heads[slot] = e;
        chunk.entries++;
        cellOf[e] = new EntryCell(chunk, slot);
        sameCollider[e] = c.gridEntry;
        c.gridEntry = e;
        Version++;
    }

    // Takes every entry of a filed collider out of its cell, straight from the entry: no cell's list is searched.
    private void TakeOut(Collider c)
    {
        int e = c.gridEntry;
        c.gridEntry = -1;
        while (e >= 0)
        {
            (Chunk chunk, int slot) = cellOf[e];
            int after = next[e];
            int before = previous[e];
            if (before >= 0)
            {
                next[before] = after;
            }
            else
            {
                chunk.heads[slot] = after;
            }
            if (after >= 0)
            {
                previous[after] = before;
            }
            int sibling = sameCollider[e];
            items[e] = null;
            filed[e] = default;
            cellOf[e] = default;
            next[e] = free;
            free = e;
            // An empty chunk goes, so that a collider travelling far leaves no trail of them.
            if (--chunk.entries == 0)
            {
                chunks.Remove(chunk.key);
                here = default;
            }
            e = sibling;
        }
        Version++;
    }

    /// <summary>Brings a filed collider's entries up to date with what changed on it or its object (its layer).</summary>
    public void Refiled(Collider c)
    {
        if (c.filed)
        {
            Refresh(c);
        }
    }

    // The collider's body stood still in its cells but moved: its entries take the new pose.
    private void Refresh(Collider c)
    {
        var now = new Filed(c);
        for (int e = c.gridEntry; e >= 0; e = sameCollider[e])
        {
            filed[e] = now;
        }
        Version++;
    }

    /// <summary>
    /// What a ray needs of a filed collider, kept beside its entry: its shape, its body's pose, its object's layer and
    /// what it stands for there, so that a ray reads nothing of the collider's object or its body, and of the collider
    /// itself only whether it is a trigger, when the query leaves triggers out. Its object's layer and what it stands
    /// for tell the grid when they change.
    /// </summary>
    private readonly struct Filed(Collider c)
    {
        public readonly RigidBodyShape? shape = c.shape;
        public readonly JVector position = c.ownBody!.Position;
        public readonly JQuaternion orientation = c.ownBody!.Orientation;
        public readonly int layer = c.Owner.Layer;
        public readonly Component? standsFor = c.StandsForOwn;

        // A box's half size (the shape's size halved is exactly what its ray test measures against); below zero for other shapes.
        public readonly JVector half = c.shape is ColliderBoxShape box ? box.Size * 0.5f : new JVector(-1f);

        /// <summary>
        /// A box standing square in the world (its body unturned): a ray's origin and direction need no turning into its
        /// frame. Turning by the identity keeps every component that is not zero exactly and can at most change the sign
        /// of a zero, which no step of the box's test looks at (it takes magnitudes, compares and subtracts from the box's
        /// sides, and divides only by a component that is not zero).
        /// </summary>
        public readonly bool square = c.shape is ColliderBoxShape && c.ownBody!.Orientation is { X: 0f, Y: 0f, Z: 0f, W: 1f };

        /// <summary>Whether the shape is a box, tested from <see cref="half"/> alone.</summary>
        public bool IsBox => half.X >= 0f;

        /// <summary>A direction in the body's frame.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public JVector Local(in JVector direction) => square ? direction : JVector.ConjugatedTransform(direction, orientation);

        /// <summary>
        /// Whether the point, in the body's frame, lies in the box, its faces included: a ray from there meets the box at
        /// distance zero, which never counts, so the box need not be tested at all.
        /// </summary>
        public bool Holds(in JVector local) =>
            MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;

        /// <summary>
        /// Whether a ray from <paramref name="origin"/> (world) can count a hit on this entry: it has a shape, and the origin,
        /// given back in the body's frame as <paramref name="from"/>, is not inside its box.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MayMeet(in JVector origin, out JVector from)
        {
            from = Local(origin - position);
            return shape is not null && !Holds(from);
        }
    }

    /// <summary>The cell an entry is filed in: its chunk and its place there.</summary>
    private readonly record struct EntryCell(Chunk Chunk, int Slot);

    /// <summary>
    /// The chunk a thread's rays asked for last, and its key; a cursor of its own for each thread that asks, good while
    /// nothing is taken out (the world's own is let go then). A new one knows nothing yet.
    /// </summary>
    internal struct Cursor
    {
        internal long key;
        internal Chunk? chunk;
    }

    /// <summary>A square of cells: the head of each cell's list of entries (-1: empty), and how many entries it holds.</summary>
    internal sealed class Chunk(long key)
    {
        public readonly long key = key;
        public readonly int[] heads = NewHeads();
        public int entries;

        private static int[] NewHeads()
        {
            var heads = new int[CHUNK_SIDE * CHUNK_SIDE];
            Array.Fill(heads, -1);
            return heads;
        }
    }

    /// <summary>The nearest hit so far, kept as the tree keeps it: a shape counts when it is strictly nearer.</summary>
    private struct Search
    {
        private JVector origin;
        private JVector direction;
        private RayFilter accepts;

        public Search(JVector origin, JVector direction, float reach, in RayFilter accepts) => Begin(origin, direction, reach, accepts);

        public RigidBodyShape? Best { get; private set; }

        /// <summary>The collider whose shape <see cref="Best"/> is.</summary>
        public Collider? BestCollider { get; private set; }

        /// <summary>What <see cref="BestCollider"/> stands for on its own object, as its entry keeps it, living or not.</summary>
        public Component? StandsFor { get; private set; }

        public JVector Normal { get; private set; }

        public float Lambda { get; private set; }

        public bool Tie { get; private set; }

        /// <summary>Starts a search of one ray in place, on a search that has found nothing yet.</summary>
        public void Begin(JVector origin, JVector direction, float reach, in RayFilter accepts)
        {
            this.origin = origin;
            this.direction = direction;
            this.accepts = accepts;
            Lambda = reach;
        }

        /// <summary>
        /// Tests a filed collider from its kept pose, with the shape's own ray test in its body's frame as the shape's
        /// world test takes it there, and asks whether the query lets the collider through only for a hit that counts.
        /// </summary>
        public void Test(Collider c, in Filed at)
        {
            if (!at.MayMeet(origin, out JVector from))
            {
                return;
            }
            int accepted = 0;
            Test(c, in at, in from, ref accepted);
        }

        /// <summary>
        /// As above, with the origin already in the body's frame (<paramref name="from"/>); <paramref name="accepted"/>
        /// keeps whether the query lets the collider through once asked (1 yes, -1 no, 0 not yet asked).
        /// </summary>
        public void Test(Collider c, in Filed at, in JVector from, ref int accepted)
        {
            RigidBodyShape shape = at.shape!;
            if (ReferenceEquals(shape, Best))
            {
                return;
            }
            JVector along = at.Local(direction);
            JVector n;
            float l;
            if (!(at.IsBox ? ColliderBoxShape.LocalRayCast(at.half, from, along, out n, out l) : shape.LocalRayCast(from, along, out n, out l)))
            {
                return;
            }
            bool nearer = l < Lambda && l > 0f;
            if (!nearer && !(l == Lambda && Best is not null))
            {
                return;
            }
            if (accepted == 0)
            {
                accepted = accepts.Accepts(c, at.layer) ? 1 : -1;
            }
            if (accepted < 0)
            {
                return;
            }
            if (nearer)
            {
                JVector.Transform(n, at.orientation, out n);
                Best = shape;
                BestCollider = c;
                StandsFor = at.standsFor;
                Normal = n;
                Lambda = l;
                Tie = false;
                return;
            }
            // Two shapes met at the same distance: which one the tree gives back depends on its own order.
            Tie = true;
        }

        public void Test(Collider c)
        {
            if (c.shape is not { } shape || ReferenceEquals(shape, Best) || !accepts.Accepts(c))
            {
                return;
            }
            if (!shape.RayCast(origin, direction, out JVector n, out float l))
            {
                return;
            }
            if (l < Lambda)
            {
                if (l > 0f)
                {
                    Best = shape;
                    BestCollider = c;
                    StandsFor = c.StandsForOwn;
                    Normal = n;
                    Lambda = l;
                    Tie = false;
                }
                return;
            }
            // Two shapes met at the same distance: which one the tree gives back depends on its own order.
            if (l == Lambda && Best is not null)
            {
                Tie = true;
            }
        }
    }

    /// <summary>What a ray answered from the grid met: the collider (null: nothing), what it stands for, the normal and distance.</summary>
    internal readonly record struct GridHit(Collider? Collider, Component? StandsFor, JVector Normal, float Lambda);

    /// <summary>Room for the answers of up to four rays, kept on the stack.</summary>
    [InlineArray(4)]
    internal struct Hits
    {
        private GridHit first;
    }

    [InlineArray(4)]
    private struct Searches
    {
        private Search first;
    }

    /// <summary>Spreads cell keys over the table: rows and columns of a board would otherwise pile up in few buckets.</summary>
    private sealed class CellKeys : IEqualityComparer<long>
    {
        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 32);
    }
}

/// <summary>Which colliders a query lets through: those on a layer of its mask, triggers only when it takes them.</summary>
internal readonly record struct RayFilter(int Mask, bool Triggers)
{
    /// <summary>Whether a collider in the world whose object is on <paramref name="layer"/> counts.</summary>
    public bool Accepts(Collider c, int layer) => ((Mask >> layer) & 1) != 0 && (Triggers || !c.isTrigger);

    /// <summary>Whether the collider is in the world and counts.</summary>
    public bool Accepts(Collider c) => c.InWorld && Accepts(c, c.Owner.Layer);
}

/// <summary>The cells a filed collider covers, corners included.</summary>
internal readonly record struct CellSpan(int MinX, int MinY, int MaxX, int MaxY);
