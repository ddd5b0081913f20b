using System.Numerics;
using CsCheck;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// A root search asks a tile's four neighbours in one look around it. That look must answer each way exactly as a ray
/// of its own does, whatever stands near: gaps, a tile on its way, a wall, a trigger ball, a block on a layer only one
/// tile's mask sees, a block sharing a tile's place (two shapes met at the same distance), a turned block, a box on a
/// moving body. The follow-up of a swap, which searches that way, must remove what the plain recursion removes and
/// take its answers (drawing their rays) in the order it used to ask for them one by one.
/// </summary>
public class LookAroundTests : BoardTest
{
    private static readonly Vector2[] ways = [new(0f, -1f), new(1f, 0f), new(0f, 1f), new(-1f, 0f)];

    private SceneObject Blocker(string name, string layer, Vector3 at, Action<SceneObject> collider)
    {
        SceneObject o = CreateObject(name);
        o.Layer = Layers.IndexOf(layer);
        o.Transform.Position = at;
        collider(o);
        return o;
    }

    private static string Said(Tile? t) => t is null ? "-" : TextBoard.Where(t);

    private static string Hit(RayHit h) => h.Collider is null ? "-" : $"{h.Collider.Owner.Name} {h.Distance} {h.Point} {h.Normal}";

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OneLookAroundAnswersAsFourRaysOfTheirOwn(bool grid, bool triggers)
    {
        Place(
            "A B . C D B",
            "B A C . C A",
            "A . D A B C",
            "C D A B A D");
        Blocker("Wall", "Tile", new Vector3(3f, 2f, 0f), o => o.Add<BoxCollider>());
        Blocker("Ball", "Tile", new Vector3(2f, 1.5f, 0f), o => o.Add<SphereCollider>(c =>
        {
            c.Radius = 0.2f;
            c.isTrigger = true;
        }));
        // Seen only by the tile whose mask takes obstacles in.
        Blocker("Crate", "Obstacle", new Vector3(4.5f, 0f, 0f), o => o.Add<BoxCollider>(c => c.Size = new Vector3(0.4f)));
        Text[4, 0].tileMask |= 1 << Layers.IndexOf("Obstacle");
        // Exactly where a tile stands: rays towards it meet both at the same distance.
        Blocker("Twin", "Tile", new Vector3(1f, 1f, 0f), o => o.Add<BoxCollider>());
        Blocker("Turned", "Tile", new Vector3(5.5f, 2.5f, 0f), o =>
        {
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            o.Add<BoxCollider>(c => c.Size = new Vector3(0.5f));
        });
        // Kept outside the grid's cells: a small box carried by a moving body.
        Blocker("Carried", "Tile", new Vector3(4.5f, 1f, 0f), o =>
        {
            o.Add<PhysicsBody>(b => b.IsKinematic = true);
            o.Add<BoxCollider>(c => c.Size = new Vector3(0.3f));
        });
        // Two tiles on their way to swap places, one leaving the board's top, one sliding into a gap.
        (Text[0, 0].Pos, Text[1, 0].Pos) = (Text[1, 0].Pos, Text[0, 0].Pos);
        Text[4, 3].Pos = new Vector3(4f, 5f, 0f);
        Text[2, 2].Pos = new Vector3(1f, 1f, 0f);
        PhysicsWorld physics = Runtime.Physics;
        physics.ShortRayGrid = grid;
        physics.HitTriggers = triggers;
        Runtime.Debug.Recording = true;
        var into = new Tile?[4];

        for (int frame = 0; frame < 8; frame++)
        {
            foreach (Tile t in Runtime.Scene.FindAll<Tile>())
            {
                // The yardstick: a ray of its own for each way, answered by the world's tree.
                physics.ShortRayGrid = false;
                long counted = Board.neighbourRays;
                int drawn = Runtime.Debug.Shapes.Count;
                string alone = string.Join(" ", ways.Select(w => Said(t.GetTile(w))));
                physics.ShortRayGrid = grid;
                string aloneRays = string.Join(" ", Runtime.Debug.Shapes.Skip(drawn).Select(s => $"{s.A}>{s.B}"));
                Assert.Equal(4, Board.neighbourRays - counted);

                counted = Board.neighbourRays;
                drawn = Runtime.Debug.Shapes.Count;
                t.GetTiles(ways, into);
                Assert.Equal(drawn, Runtime.Debug.Shapes.Count);
                foreach (Vector2 w in ways)
                {
                    t.Heard(w);
                }
                string together = string.Join(" ", into.Select(Said));
                string togetherRays = string.Join(" ", Runtime.Debug.Shapes.Skip(drawn).Select(s => $"{s.A}>{s.B}"));
                Assert.Equal(4, Board.neighbourRays - counted);

                Assert.True(alone == together, $"{TextBoard.Where(t)} in frame {frame}: alone {alone}, together {together}");
                Assert.Equal(aloneRays, togetherRays);
            }
            Frames(frame < 4 ? 1 : 5);
        }
    }

    [Fact]
    public void TheLookSkipsOnlyWhatTheRayCannotCount()
    {
        // A ray from inside a box passes it over; from its face or just outside, the box beyond is met as before.
        Place("A B C");
        Blocker("Shell", "Tile", new Vector3(1f, 0.5f, 0f), o => o.Add<BoxCollider>(c => c.Size = new Vector3(3f, 0.2f, 1f)));
        Blocker("Post", "Tile", new Vector3(2f, 1f, 0f), o => o.Add<BoxCollider>(c => c.Size = new Vector3(0.2f)));
        Vector3[] origins =
        [
            new(1f, 0f, 0f), new(1.5f, 0f, 0f), new(1.5f, 0.5f, 0f), new(1f, 0.35f, 0f), new(1f, 0.4f, 0f), new(1f, 0.5f, 0f),
            new(0.5f, 0.6f, 0f), new(1f, 0.65f, 0f), new(2f, 0.5f, 0f), new(2.1f, 0.85f, 0f), new(1.95f, 1.1f, 0f),
        ];
        Vector3[] along = ways.Select(w => new Vector3(w, 0f)).ToArray();
        float[] lengths = [0.5f, 0.5f, 0.5f, 0.5f];
        var hits = new RayHit[4];
        PhysicsWorld physics = Runtime.Physics;
        foreach (Vector3 from in origins)
        {
            physics.CastRays(from, along, lengths, LayerTable.ALL, hits);
            physics.ShortRayGrid = false;
            for (int i = 0; i < 4; i++)
            {
                RayHit alone = physics.CastRay(from, along[i], lengths[i], LayerTable.ALL);
                Assert.True(Hit(alone) == Hit(hits[i]), $"from {from} along {along[i]}: alone {Hit(alone)}, together {Hit(hits[i])}");
            }
            physics.ShortRayGrid = true;
        }
    }

    [Theory]
    [InlineData("A B . C D / B A . D C / A . . . B / B A . . .")]
    [InlineData("A B C . / . . . . / . D D . / A . . B")]
    [InlineData("A A . B A / B . . . B / A B A . . / . . B . B")]
    [InlineData("C . C D / D C D C / . . . D / A B . C")]
    public void TheFollowUpOnALiveBoardRemovesAsTheRecursionDoes(string map)
    {
        string[] rows = map.Split(" / ");
        using var other = new Runtime(new RuntimeOptions { Input = new ScriptedInput() });
        TextBoard reference = TextBoard.Place(other, rows);
        other.RunFrame(other.Time.TargetFrameTime);
        Place(rows);

        TileWalks.HandleSurroundings(default(LiveTiles), Runtime.Scene.FindAll<Tile>().OrderBy(TextBoard.Where, StringComparer.Ordinal).ToList());
        Frames();
        RecursiveReference.HandleAllSurroundingTiles(default(LiveTiles), other.Scene.FindAll<Tile>().OrderBy(TextBoard.Where, StringComparer.Ordinal).ToList());
        other.RunFrame(other.Time.TargetFrameTime);

        Assert.NotEmpty(Text.Gone);
        Assert.Equal(string.Join(" ", reference.Gone), string.Join(" ", Text.Gone));
    }

    [Fact]
    public void TheFollowUpTakesItsAnswersInTheOrderItOnceAskedThem()
    {
        // Each answer the search takes is told to the net (which draws its ray) where the search used to ask for it: the
        // questions of the plain recursion's root search, then those of the count and removal from a root it found.
        Gen.Select(Gen.Int[1, 7], Gen.Int[1, 7], Gen.Int[0, 3].Array[49], Gen.Int[0, 48]).Sample((width, height, cells, pick) =>
        {
            string[] rows = Enumerable.Range(0, height)
                .Select(row => string.Join(' ', Enumerable.Range(0, width).Select(x => cells[(row * 7) + x] == 0 ? "." : ((char)('A' + cells[(row * 7) + x] - 1)).ToString())))
                .ToArray();
            var told = new HeardGrid(GridNet.Parse(rows));
            GridNet asked = GridNet.Parse(rows);
            GridCell[] all = told.Grid.All().ToArray();
            if (all.Length == 0)
            {
                return;
            }
            GridCell t = all[pick % all.Length];
            GridCell a = asked.All().ToArray()[pick % all.Length];

            TileWalks.HandleSurroundings(told, [t]);
            if (!asked.IsRoot(a))
            {
                GridCell? root = RecursiveReference.GetTileRoot(asked, a);
                if (root is not null && TileWalks.CountAllLinkedUpTo(asked, root, TileWalks.SMALL_GROUP) <= TileWalks.SMALL_GROUP)
                {
                    TileWalks.RemoveAllLinked(asked, root);
                }
            }
            else if (TileWalks.CountAllLinkedUpTo(asked, a, TileWalks.SMALL_GROUP) <= TileWalks.SMALL_GROUP)
            {
                TileWalks.RemoveAllLinked(asked, a);
            }
            Assert.True(asked.Questions.SequenceEqual(told.Grid.Questions), $"questions differ on {string.Join(" / ", rows)} from {t}");
        }, iter: 300);
    }

    /// <summary>A grid whose look around asks nothing aloud: only the answers the search says it takes are logged, as questions.</summary>
    private sealed class HeardGrid(GridNet grid) : ITileNet<GridCell>
    {
        public GridNet Grid { get; } = grid;

        public GridCell? Neighbour(GridCell tile, Vector2 direction) => Grid.Neighbour(tile, direction);

        public void Neighbours(GridCell tile, List<GridCell> into) => Grid.Neighbours(tile, into);

        public void Around(GridCell tile, ReadOnlySpan<Vector2> ways, Span<GridCell?> into)
        {
            for (int i = 0; i < ways.Length; i++)
            {
                into[i] = Grid[tile.X + (int)ways[i].X, tile.Y + (int)ways[i].Y];
            }
        }

        public void Heard(GridCell tile, Vector2 way) => Grid.Questions.Add($"{tile}>{way.X},{way.Y}");

        public bool SameKind(GridCell a, GridCell b) => Grid.SameKind(a, b);

        public bool IsRoot(GridCell tile) => Grid.IsRoot(tile);

        public bool IsRemoving(GridCell tile) => Grid.IsRemoving(tile);

        public void MarkRemoving(GridCell tile) => Grid.MarkRemoving(tile);

        public void Remove(GridCell tile) => Grid.Remove(tile);
    }
}
