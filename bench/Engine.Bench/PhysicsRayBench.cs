/*
 * Compares three ways of casting the same prepared rays at a wall of boxes, with the direct tree
 * call as the baseline. Setup builds the wall, runs a frame, then fills the origins, directions,
 * length and shape list that the benchmarks only read. Each benchmark returns its hit count, which
 * keeps the casts from being optimised away, and reports its time per ray, so the differing ray
 * counts stay comparable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Bench;

/// <summary>
/// Ray casts against a wall of static unit boxes: through the engine's query, through Jitter2's tree called directly
/// (with the one filter a caller needs to skip the box the ray starts in), and by a naive loop over every box.
/// "Neighbour" rays are the board's half-unit lookups from a tile's centre; "Pick" rays come from a camera in front.
/// </summary>
[MemoryDiagnoser]
public class PhysicsRayBench
{
    private const int RAYS = 1024;
    /// <summary>
    /// Far fewer rays than the others cast, since each one here tests every box: 100,000 boxes make
    /// 800,000 tests per call.
    /// </summary>
    private const int NAIVE_RAYS = 8;

    /// <summary>
    /// A ray that starts inside a box meets it at lambda 0, so this drops the starting tile and
    /// lets the search go on to others.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPost skipStart = static r => r.Lambda > 0f;
    private Runtime runtime = null!;
    private PhysicsWorld world = null!;
    private Vector3[] origins = null!;
    private Vector3[] directions = null!;
    private RigidBodyShape[] shapes = null!;
    private float length;

    public enum RayKind
    {
        Neighbour,
        Pick,
    }

    [Params(1_000, 10_000, 100_000)]
    public int Boxes { get; set; }

    [Params(RayKind.Neighbour, RayKind.Pick)]
    public RayKind Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        world = PhysicsWorld.Of(runtime);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        for (int i = 0; i < Boxes; i++)
        {
            var tile = runtime.Scene.CreateObject("Tile");
            tile.Layer = 2;
            tile.Transform.Position = new Vector3(i % side, i / side, 0f);
            tile.Add<BoxCollider>();
        }
        runtime.RunFrame(1f / 60f);
        // The fixed seed gives the same rays for the same parameters in each run.
        var random = new Random(7);
        origins = new Vector3[RAYS];
        directions = new Vector3[RAYS];
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f)];
        for (int i = 0; i < RAYS; i++)
        {
            int tile = random.Next(Boxes);
            var centre = new Vector3(tile % side, tile / side, 0f);
            if (Kind == RayKind.Neighbour)
            {
                origins[i] = centre;
                directions[i] = axes[random.Next(4)];
            }
            else
            {
                // Ten units in front of the wall and off the tile's centre, but within its
                // half-unit extent, so the ray meets the front face 9.5 units away.
                origins[i] = centre + new Vector3(0.3f, -0.2f, -10f);
                directions[i] = Vector3.UnitZ;
            }
        }
        // Directions have unit length, so lambda is a distance. From a tile's centre the next box
        // begins exactly 0.5 away, which puts neighbour hits right at the limit; rays leaving the
        // wall's edge find nothing.
        length = Kind == RayKind.Neighbour ? 0.5f : 1000f;
        // Collected once here, so that the naive loop's time holds no enumeration of the tree or
        // array building.
        shapes = world.Jitter.DynamicTree.Proxies.ToArray().OfType<RigidBodyShape>().ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(OperationsPerInvoke = RAYS)]
    public int EngineQuery()
    {
        int hits = 0;
        // The bit of layer 2, which the tiles were given in Setup.
        int mask = 1 << 2;
        for (int i = 0; i < RAYS; i++)
        {
            if (world.CastRay(origins[i], directions[i], length, mask).Hit)
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = RAYS, Baseline = true)]
    public int JitterTree()
    {
        int hits = 0;
        DynamicTree tree = world.Jitter.DynamicTree;
        for (int i = 0; i < RAYS; i++)
        {
            if (tree.RayCast(origins[i].ToJitter(), directions[i].ToJitter(), length, null, skipStart, out _, out _, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = NAIVE_RAYS)]
    public int NaiveLoop()
    {
        int hits = 0;
        for (int i = 0; i < NAIVE_RAYS; i++)
        {
            JVector origin = origins[i].ToJitter();
            JVector direction = directions[i].ToJitter();
            float best = float.MaxValue;
            foreach (RigidBodyShape shape in shapes)
            {
                // Applies the same lower bound as skipStart and the same length limit, keeping the
                // nearest hit. The shapes come in no useful order, so a hit can't end the loop
                // early.
                if (shape.RayCast(in origin, in direction, out _, out float lambda) && lambda > 0f && lambda <= length && lambda < best)
                {
                    best = lambda;
                }
            }
            // Still at its starting value when no box was hit within the length.
            if (best < float.MaxValue)
            {
                hits++;
            }
        }
        return hits;
    }
}
