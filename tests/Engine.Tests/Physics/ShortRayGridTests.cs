using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>
/// Short rays answered from the grid of still colliders against the same rays asked of the tree, in scenes of every
/// kind of collider: a board of unit boxes touching face to face, boxes of other sizes and turns, balls, capsules,
/// triggers, other layers, shapes on moving bodies, a character and a floor too wide for the grid, with some of the
/// still ones moved about between the rays (a little, and far).
/// </summary>
public class ShortRayGridTests : PhysicsTest
{
    private readonly List<SceneObject> still = new();

    private void Scene(Random random)
    {
        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 5; y++)
            {
                if (random.Next(4) != 0)
                {
                    still.Add(Box($"Tile {x},{y}", new Vector3(x, y, 0f)));
                }
            }
        }
        for (int i = 0; i < 12; i++)
        {
            Vector3 at = new((float)random.NextDouble() * 7f - 0.5f, (float)random.NextDouble() * 6f - 0.5f, (float)random.NextDouble() - 0.5f);
            SceneObject o = (i % 4) switch
            {
                0 => Box($"Block {i}", at, new Vector3(0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble(), 1f), layer: i % 3 == 0 ? 1 : 0),
                1 => Ball($"Ball {i}", at, 0.2f + 0.4f * (float)random.NextDouble(), trigger: i % 3 == 1),
                2 => Capsule($"Capsule {i}", at),
                _ => Box($"Turned {i}", at, new Vector3(0.6f, 0.4f, 0.8f)),
            };
            o.Transform.Rotation = i % 4 == 3 ? Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.7f) : Quaternion.Identity;
            still.Add(o);
        }
        var floor = Box("Floor", new Vector3(2.5f, -1f, 0f), new Vector3(40f, 0.5f, 2f));
        still.Add(floor);
        SceneObject carried = Box("Carried", new Vector3(3.3f, 2.6f, 0f), new Vector3(0.5f));
        carried.Add<PhysicsBody>(b => b.IsKinematic = true);
        SceneObject falling = Ball("Falling", new Vector3(1.4f, 4.2f, 0.2f), 0.35f);
        falling.Add<PhysicsBody>(b => b.UsesGravity = false);
        CreateObject("Runner").Add<CharacterMover>(m =>
        {
            m.Radius = 0.3f;
            m.Height = 1f;
        }).Transform.Position = new Vector3(4.6f, 1.2f, 0f);
    }

    private SceneObject Capsule(string name, Vector3 at)
    {
        var o = CreateObject(name);
        o.Transform.Position = at;
        o.Add<CapsuleCollider>(c =>
        {
            c.Radius = 0.25f;
            c.Height = 1.2f;
            c.Axis = CapsuleAxis.X;
        });
        return o;
    }

    // The four ways a look around a tile asks along.
    private static readonly Vector3[] lookWays = [new(0f, -1f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(-1f, 0f, 0f)];

    // Where a ray of the random tests starts: a look starts on a cell of the board, a single ray anywhere near it.
    private static Vector3 Origin(Random random, bool look) => look
        ? new Vector3(random.Next(-1, 7), random.Next(-1, 6), 0f)
        : new Vector3((float)random.NextDouble() * 8f - 1f, (float)random.NextDouble() * 7f - 1f, (float)random.NextDouble() * 2f - 1f);

    private static Vector3 Direction(Random random, int i) => (i % 3) switch
    {
        0 => new Vector3(0f, 1f, 0f),
        1 => new Vector3(-1f, 0f, 0f),
        _ => Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) + new Vector3(1e-3f)),
    };

    private static string Said(RayHit h) =>
        h.Collider is null ? "miss" : $"{h.Collider.Owner.Name} at {h.Distance:R} point {h.Point} normal {h.Normal}";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheGridAnswersEveryShortRayAsTheTreeDoes(int seed)
    {
        var random = new Random(seed);
        Scene(random);
        Frames(1);
        long answeredBefore = World.GridAnswers;
        int rays = 0;
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 300; i++)
            {
                // Cell centres and faces (where boards ask), and anywhere.
                Vector3 origin = i % 2 == 0
                    ? new Vector3(random.Next(-1, 7), random.Next(-1, 6), 0f) + (i % 4 == 0 ? new Vector3(0.5f, 0f, 0f) : Vector3.Zero)
                    : new Vector3((float)random.NextDouble() * 8f - 1f, (float)random.NextDouble() * 7f - 1f, (float)random.NextDouble() * 2f - 1f);
                Vector3 direction = Direction(random, i);
                float length = i % 5 == 0 ? 0.5f : i % 5 == 1 ? 0.6f : 0.05f + 3.9f * (float)random.NextDouble();
                int mask = i % 7 == 0 ? 1 << 1 : i % 7 == 1 ? 1 : LayerTable.ALL;
                World.HitTriggers = i % 11 != 0;

                World.ShortRayGrid = true;
                RayHit fromGrid = World.CastRay(origin, direction, length, mask);
                World.ShortRayGrid = false;
                RayHit fromTree = World.CastRay(origin, direction, length, mask);
                Assert.True(Said(fromGrid) == Said(fromTree) && fromGrid.Collider == fromTree.Collider,
                    $"ray from {origin} along {direction} for {length:R}: grid says {Said(fromGrid)}, tree says {Said(fromTree)}");
                rays++;
            }
            World.ShortRayGrid = true;
            World.HitTriggers = true;
            // Some still colliders creep along, some jump, one goes far off; the next frame's rays see them there.
            for (int k = 0; k < still.Count; k += 3)
            {
                Transform t = still[k].Transform;
                t.Position += k % 2 == 0 ? new Vector3(0.05f, 0f, 0f) : new Vector3(0f, 0.7f * (round - 2), 0f);
            }
            still[0].Transform.Position = new Vector3(500f * round, 3f, 0f);
            Frames(1);
        }
        Assert.True(World.GridAnswers - answeredBefore > rays / 2, $"the grid answered only {World.GridAnswers - answeredBefore} of {rays} rays");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void RaysCastTogetherAnswerAsEachAlone(int seed)
    {
        // A board's look around (four axis rays from a cell centre), and sets of one to six rays of any length and way,
        // some of them no ray at all; each answer must be the tree's for that ray alone.
        var random = new Random(seed);
        Scene(random);
        Frames(1);
        long answeredBefore = World.GridAnswers;
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < 200; i++)
            {
                bool look = i % 2 == 0;
                Vector3 origin = Origin(random, look);
                int count = look ? 4 : random.Next(1, 7);
                var directions = new Vector3[count];
                var lengths = new float[count];
                for (int k = 0; k < count; k++)
                {
                    directions[k] = look ? lookWays[k] : k == 5 ? Vector3.Zero : Direction(random, i + k);
                    lengths[k] = look ? 0.5f : k == 4 ? -1f : 0.05f + 4.5f * (float)random.NextDouble();
                }
                int mask = i % 7 == 0 ? 1 << 1 : i % 7 == 1 ? 1 : LayerTable.ALL;
                World.HitTriggers = i % 11 != 0;
                var hits = new RayHit[count];

                World.ShortRayGrid = i % 13 != 0;
                World.CastRays(origin, directions, lengths, mask, hits);
                World.ShortRayGrid = false;
                for (int k = 0; k < count; k++)
                {
                    RayHit alone = World.CastRay(origin, directions[k], lengths[k], mask);
                    Assert.True(Said(hits[k]) == Said(alone) && hits[k].Collider == alone.Collider,
                        $"ray {k} from {origin} along {directions[k]} for {lengths[k]:R}: together {Said(hits[k])}, alone {Said(alone)}");
                }
            }
            World.ShortRayGrid = true;
            World.HitTriggers = true;
            for (int k = 0; k < still.Count; k += 3)
            {
                still[k].Transform.Position += new Vector3(0.05f, 0.3f * (round - 1), 0f);
            }
            Frames(1);
        }
        Assert.True(World.GridAnswers - answeredBefore > 400, $"the grid answered only {World.GridAnswers - answeredBefore} rays");
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    public void RaysAskedFromAnotherThreadWhileTheWorldStandsStillAnswerAsItsOwn(int seed)
    {
        // Looks and single rays of every kind, asked from a thread of its own while the world is held still, then on the
        // world's own thread: every answer the other thread gives is the world's own; it leaves only the tree's rays.
        var random = new Random(seed);
        Scene(random);
        Frames(1);
        // Something moved since the last frame: holding the world still brings it up to date first.
        still[1].Transform.Position += new Vector3(0.3f, 0f, 0f);
        var looks = new List<(Vector3 Origin, Vector3[] Ways, float[] Lengths, int Mask)>();
        for (int i = 0; i < 400; i++)
        {
            bool look = i % 2 == 0;
            Vector3 origin = Origin(random, look);
            int count = look ? 4 : random.Next(1, 5);
            Vector3[] ways = look ? lookWays : Enumerable.Range(0, count).Select(k => k == 3 ? Vector3.Zero : Direction(random, i + k)).ToArray();
            float[] lengths = Enumerable.Range(0, count).Select(k => look ? 0.5f : 0.05f + 4.5f * (float)random.NextDouble()).ToArray();
            looks.Add((origin, ways, lengths, i % 7 == 0 ? 1 << 1 : i % 7 == 1 ? 1 : LayerTable.ALL));
        }

        long mark = World.HoldStill();
        long answeredBefore = World.GridAnswers;
        var other = new RayHit[looks.Count][];
        var answered = new bool[looks.Count];
        var thread = new Thread(() =>
        {
            var cursor = new StillCursor();
            for (int i = 0; i < looks.Count; i++)
            {
                other[i] = new RayHit[looks[i].Ways.Length];
                answered[i] = World.TryCastRaysStill(looks[i].Origin, looks[i].Ways, looks[i].Lengths, looks[i].Mask, other[i], ref cursor);
            }
            World.CountStill(ref cursor);
        });
        thread.Start();
        thread.Join();
        long otherAnswers = World.GridAnswers - answeredBefore;
        answeredBefore = World.GridAnswers;
        var own = looks.Select(l =>
        {
            var hits = new RayHit[l.Ways.Length];
            World.CastRays(l.Origin, l.Ways, l.Lengths, l.Mask, hits);
            return hits;
        }).ToList();
        long ownAnswers = World.GridAnswers - answeredBefore;

        Assert.True(World.StoodStill(mark));
        for (int i = 0; i < looks.Count; i++)
        {
            for (int k = 0; answered[i] && k < looks[i].Ways.Length; k++)
            {
                Assert.True(Said(other[i][k]) == Said(own[i][k]) && other[i][k].Collider == own[i][k].Collider && other[i][k].StandsFor == own[i][k].StandsFor,
                    $"ray {k} from {looks[i].Origin} along {looks[i].Ways[k]}: other thread {Said(other[i][k])}, own {Said(own[i][k])}");
            }
        }
        Assert.InRange(answered.Count(a => a), looks.Count / 2, looks.Count - 1);
        Assert.True(otherAnswers > 0 && otherAnswers <= ownAnswers, $"the other thread's answers were counted as {otherAnswers}, the world's own as {ownAnswers}");

        // Anything moving after that is a change the mark shows.
        still[2].Transform.Position += new Vector3(0f, 0.5f, 0f);
        World.Flush();
        Assert.False(World.StoodStill(mark));
    }

    [Theory]
    [InlineData("layer")]
    [InlineData("trigger")]
    [InlineData("stands for")]
    [InlineData("stands for gone")]
    [InlineData("stands for elsewhere")]
    public void WhatChangesOnAStillColliderIsSeenByTheNextRay(string change)
    {
        // Two boxes in a row; the near one changes between two rays from a cell before it, with no frame between them.
        SceneObject near = Box("Near", new Vector3(1f, 0f, 0f));
        SceneObject far = Box("Far", new Vector3(2f, 0f, 0f));
        Collider collider = near.Get<BoxCollider>()!;
        Probe first = near.Add<Probe>();
        Probe second = near.Add<Probe>();
        Probe elsewhere = far.Add<Probe>();
        collider.StandsFor = first;
        World.HitTriggers = false;
        Frames(1);
        Answers(near, first);

        (SceneObject met, Component? standsFor) = change switch
        {
            "layer" => (far, null),
            "trigger" => (far, null),
            "stands for" => (near, second),
            "stands for gone" => (near, null),
            _ => (near, (Component?)null),
        };
        switch (change)
        {
            case "layer":
                near.Layer = 1;
                break;
            case "trigger":
                collider.isTrigger = true;
                break;
            case "stands for":
                collider.StandsFor = second;
                break;
            case "stands for gone":
                first.DestroyNow();
                break;
            default:
                collider.StandsFor = elsewhere;
                break;
        }
        Answers(met, standsFor);
    }

    // A ray alone and a look around, from the grid and from the tree, all meet the object and hand back what it stands for.
    private void Answers(SceneObject met, Component? standsFor)
    {
        const int MASK = LayerTable.ALL & ~(1 << 1);
        Vector3 from = Vector3.Zero;
        long before = World.GridAnswers;
        var together = new RayHit[4];
        World.ShortRayGrid = true;
        RayHit alone = World.CastRay(from, Vector3.UnitX, 3f, MASK);
        World.CastRays(from, [new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, -1f, 0f), new Vector3(-1f, 0f, 0f)], [3f, 3f, 3f, 3f], MASK, together);
        Assert.True(World.GridAnswers - before == 5, "the grid left rays to the tree");
        World.ShortRayGrid = false;
        RayHit fromTree = World.CastRay(from, Vector3.UnitX, 3f, MASK);
        foreach ((string way, RayHit hit) in new[] { ("alone", alone), ("together", together[1]), ("tree", fromTree) })
        {
            Assert.True(ReferenceEquals(hit.Collider?.Owner, met) && ReferenceEquals(hit.StandsFor, standsFor),
                $"{way}: met {hit.Collider?.Owner.Name ?? "nothing"} standing for {hit.StandsFor?.GetHashCode()}, not {met.Name} for {standsFor?.GetHashCode()}");
        }
    }

    [Fact]
    public void TwoShapesMetAtOneDistanceAreLeftToTheTree()
    {
        Box("First", new Vector3(1f, 0f, 0f));
        Box("Second", new Vector3(1f, 0f, 0f));
        Frames(1);
        long before = World.GridAnswers;

        RayHit fromGrid = World.CastRay(Vector3.Zero, Vector3.UnitX, 0.6f);
        World.ShortRayGrid = false;
        RayHit fromTree = World.CastRay(Vector3.Zero, Vector3.UnitX, 0.6f);

        Assert.Equal(before, World.GridAnswers);
        Assert.Same(fromTree.Collider, fromGrid.Collider);

        World.ShortRayGrid = true;
        var together = new RayHit[2];
        World.CastRays(Vector3.Zero, [Vector3.UnitX, -Vector3.UnitX], [0.6f, 0.6f], LayerTable.ALL, together);
        Assert.Equal(before + 1, World.GridAnswers);
        Assert.Same(fromTree.Collider, together[0].Collider);
        Assert.Null(together[1].Collider);
    }
}
