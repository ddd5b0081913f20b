using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Kiln;
using Kiln.Core;
using Kiln.Physics;

namespace Tavrin;

/// <summary>
/// Works out, on threads of its own, the looks around of the board's tiles that a long root search has not entered
/// yet, so that the search takes them ready instead of asking. The physics world is held still while they work, so a
/// look worked out here is the one the search would get by asking, whenever it lands; it is left on its tile under the
/// search's stamp, written before the stamp. Where a look is not there yet, or needs what only the world's own thread
/// may ask, the search asks for itself. The workers are stopped and waited for before the search ends, and a fault of
/// theirs is thrown there.
/// </summary>
internal sealed class TileLooks : ILookAhead<Tile>
{
    /// <summary>How many tiles a search enters before looks are worked out ahead of it.</summary>
    public const int FROM = 2048;

    // Workers at most: the board's memory is shared, and so is the machine.
    private const int MOST_WORKERS = 8;

    // How many of the grid's places a worker takes at once, and how many places ahead it asks for the memory of a tile.
    private const int CHUNK = 256;
    private const int SOON = 8;
    private const int TILE_BYTES = 192;

    private static readonly int workers = Math.Clamp(Environment.ProcessorCount - 1, 0, MOST_WORKERS);

    /// <summary>How many worker threads there are: none on a machine of one core.</summary>
    public static int Workers => workers;

    // One search at a time has the workers; a search that finds them busy goes on alone.
    private static readonly object gate = new();
    private static TileLooks? crew;

    private readonly SemaphoreSlim wake = new(0);
    private readonly ManualResetEventSlim done = new(true);
    private readonly Vector3[] along = new Vector3[4];
    private readonly float[] lengths = new float[4];

    // The search being served: its board, world and stamp, the world's mark when it was held still, how far the workers
    // have come through the grid's places, and how many of them are still at work.
    private BoardManager? board;
    private PhysicsWorld? world;
    private long still;
    private int stamp;
    private int ways;
    private int places;
    private int next;
    private volatile bool stop;
    private int busy;
    private Exception? fault;

    private TileLooks()
    {
        for (int i = 0; i < workers; i++)
        {
            new Thread(Serve) { IsBackground = true, Name = "Tile looks " + i }.Start();
        }
    }

    /// <summary>
    /// Sets the workers on the looks along <paramref name="rootWays"/> for the search stamped <paramref name="searchStamp"/>
    /// on <paramref name="on"/>; null when there are no workers, nothing they could answer, or another search has them. With the board's
    /// <see cref="BoardManager.lookAheadFirst"/> every look is worked out before this returns.
    /// </summary>
    public static TileLooks? Start(BoardManager on, int searchStamp, ReadOnlySpan<Vector2> rootWays)
    {
        // Without the grid every ray is the tree's, which only the world's own thread asks.
        if (workers == 0 || rootWays.Length > 4 || !on.Physics.ShortRayGrid)
        {
            return null;
        }
        bool first = on.lookAheadFirst;
        if (first)
        {
            Monitor.Enter(gate);
        }
        else if (!Monitor.TryEnter(gate))
        {
            return null;
        }
        TileLooks looks = crew ??= new TileLooks();
        // The gate lets its own thread in again: a search inside another's (none does that now) goes on alone.
        if (looks.board is not null)
        {
            Monitor.Exit(gate);
            return null;
        }
        looks.Begin(on, searchStamp, rootWays);
        if (first)
        {
            looks.done.Wait();
        }
        return looks;
    }

    private void Begin(BoardManager on, int searchStamp, ReadOnlySpan<Vector2> rootWays)
    {
        board = on;
        world = on.Physics;
        still = world.HoldStill();
        stamp = searchStamp;
        ways = rootWays.Length;
        for (int i = 0; i < ways; i++)
        {
            Tile.Ray(rootWays[i], on.offset, out along[i], out lengths[i]);
        }
        places = world.FiledPlaces;
        next = 0;
        stop = false;
        fault = null;
        busy = workers;
        done.Reset();
        wake.Release(workers);
    }

    /// <summary>The look of <paramref name="tile"/> along the search's ways, counted as its rays, when it is ready.</summary>
    public bool TryTake(Tile tile, Span<Tile?> into)
    {
        ref ReadyLook look = ref tile.readyLook;
        if (Volatile.Read(ref look.stamp) != stamp)
        {
            return false;
        }
        ReadOnlySpan<Tile?> ready = look.answers;
        ready[..ways].CopyTo(into);
        board!.neighbourRays += ways;
        board.looksTakenReady++;
        return true;
    }

    /// <summary>Whether <paramref name="tile"/> is a root, when its look is ready.</summary>
    public bool TryRoot(Tile tile, out bool root)
    {
        ref ReadyLook look = ref tile.readyLook;
        bool ready = Volatile.Read(ref look.stamp) == stamp;
        root = look.root;
        return ready;
    }

    /// <summary>Stops the workers and waits for them; throws what failed on theirs, and when the world did not stand still.</summary>
    public void Stop()
    {
        stop = true;
        // Wakes no worker took yet are taken back: nobody will work on them.
        while (wake.Wait(0))
        {
            Leave();
        }
        done.Wait();
        Exception? failed = fault;
        bool stood = world!.StoodStill(still);
        (board, world, fault) = (null, null, null);
        Monitor.Exit(gate);
        if (failed is not null)
        {
            ExceptionDispatchInfo.Throw(failed);
        }
        if (!stood)
        {
            throw new InvalidOperationException("The physics world changed while tile looks were worked out ahead of a search.");
        }
    }

    private void Leave()
    {
        if (Interlocked.Decrement(ref busy) == 0)
        {
            done.Set();
        }
    }

    private void Serve()
    {
        var hits = new RayHit[4];
        while (true)
        {
            wake.Wait();
            try
            {
                Work(hits);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref fault, e, null);
            }
            finally
            {
                Leave();
            }
        }
    }

    private void Work(RayHit[] hits)
    {
        PhysicsWorld w = world!;
        var cursor = new StillCursor();
        try
        {
            while (!stop)
            {
                int from = Interlocked.Add(ref next, CHUNK) - CHUNK;
                if (from >= places)
                {
                    return;
                }
                int to = Math.Min(from + CHUNK, places);
                for (int place = from; place < to && !stop; place++)
                {
                    CacheHint.Prefetch(w.FiledStandsFor(Math.Min(place + SOON, places - 1)), TILE_BYTES);
                    // A tile the search entered already is not looked at again, nor one filed in two places twice.
                    if (w.FiledStandsFor(place) is Tile tile && tile.walkMark.Stamp != stamp && tile.readyLook.stamp != stamp)
                    {
                        Look(w, tile, hits, ref cursor);
                    }
                }
            }
        }
        finally
        {
            w.CountStill(ref cursor);
        }
    }

    // The tile's look as its own GetTiles would give it, left on the tile when every answer is one this thread may give.
    private void Look(PhysicsWorld w, Tile tile, RayHit[] hits, ref StillCursor cursor)
    {
        if (!w.TryCastRaysStill(tile.Pos, along.AsSpan(0, ways), lengths.AsSpan(0, ways), tile.tileMask, hits, ref cursor))
        {
            return;
        }
        ref ReadyLook look = ref tile.readyLook;
        for (int i = 0; i < ways; i++)
        {
            // A hit whose collider stands for no tile would need its object looked through: the search asks for itself.
            if (hits[i].Collider is null)
            {
                look.answers[i] = null;
            }
            else if (hits[i].StandsFor is Tile met)
            {
                look.answers[i] = met;
            }
            else
            {
                return;
            }
        }
        look.root = Tile.IsRootRead(tile);
        Volatile.Write(ref look.stamp, stamp);
    }
}

/// <summary>What a search takes ready instead of asking: worked out ahead of it on other threads (<see cref="ILookAhead{T}"/>).</summary>
internal interface ILookAhead<T> where T : class
{
    /// <summary>The look around <paramref name="tile"/>, as the net's <see cref="ITileNet{T}.Around"/> gives it, when it is ready.</summary>
    bool TryTake(T tile, Span<T?> into);

    /// <summary>Whether <paramref name="tile"/> is a root, as the net's <see cref="ITileNet{T}.IsRoot"/> says, when its look is ready.</summary>
    bool TryRoot(T tile, out bool root);

    /// <summary>Stops the work ahead and waits for it; throws what failed there.</summary>
    void Stop();
}

/// <summary>A tile's look worked out ahead of a search: its answers and whether it is a root, then the search's stamp once they are written.</summary>
internal struct ReadyLook
{
    public Four answers;
    public int stamp;
    public bool root;

    [InlineArray(4)]
    public struct Four
    {
        private Tile? first;
    }
}
