/*
 * Compares ray casts, sphere checks, overlap lists and bounds with distances worked out by hand,
 * right after a collider has changed. Many tests run no frame between the change and the query,
 * which is what proves that queries do not wait for a physics step. The destruction tests do run
 * frames, because Destroy takes effect at the end of the frame while DestroyNow and the switches
 * act at once. Unless a size is given, boxes are unit cubes, so a box centred at x = 5 is hit at
 * 4.5 from the origin.
 */
using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>Queries follow the colliders as they are at the moment of the query: moves, scale, destruction, switching off.</summary>
public class WorldStateTests : PhysicsTest
{
    [Fact]
    public void AColliderMovedThisFrameIsSeenAtOnceWithoutAPhysicsStep()
    {
        SceneObject box = Box("Box", new Vector3(5f, 0f, 0f));
        Frames(1);
        float before = 0f, after = 0f, away = 0f;
        // All within one per-frame step: no physics step runs between the move and the casts.
        InNextFrame(() =>
        {
            before = World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance;
            box.Transform.Position = new Vector3(2f, 0f, 0f);
            after = World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance;
            box.Transform.Move(new Vector3(0f, 3f, 0f));
            away = World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance;
        });

        Assert.Equal(4.5f, before, 4);
        Assert.Equal(1.5f, after, 4);
        // After the move up by 3 the ray passes below the box, and a miss reports distance 0. The
        // two distances above prove that the action ran, as 0 is also the starting value.
        Assert.Equal(0f, away);
    }

    [Fact]
    public void MovingAParentCarriesItsChildrensColliders()
    {
        var parent = CreateObject("Parent");
        SceneObject child = Box("Child", new Vector3(5f, 0f, 0f));
        // The parent is still at the origin, so the child keeps its place at x = 5 and that
        // becomes its local offset too.
        child.Transform.Parent = parent.Transform;

        parent.Transform.Position = new Vector3(-2f, 0f, 0f);
        // The child is now at -2 + 5 = 3, with its near face at 2.5.
        Assert.Equal(2.5f, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance, 4);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), MathF.PI);
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit);
        // Half a turn about Y sends the offset of 5 to -5, so the child stands at -2 - 5 = -7 and
        // its near face at -6.5, on the other side of the origin.
        Assert.Equal(6.5f, World.CastRay(Vector3.Zero, -Vector3.UnitX, 10f).Distance, 4);
    }

    [Fact]
    public void ScaleAndSizeChangesReshapeTheCollider()
    {
        SceneObject box = Box("Box", new Vector3(5f, 0f, 0f));
        box.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        // Scale 4 stretches the unit box to a half width of 2, so the face is at 5 - 2 = 3.
        Assert.Equal(3f, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance, 4);
        box.Get<BoxCollider>()!.Size = new Vector3(0.5f, 1f, 1f);
        // Size is multiplied by the scale: 0.5 * 4 = 2 wide, half of that is 1, and the face is at
        // 4.
        Assert.Equal(4f, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance, 4);
        box.Get<BoxCollider>()!.Centre = new Vector3(-0.25f, 0f, 0f);
        // The centre offset is scaled as well: -0.25 * 4 = -1 moves the box to x = 4 and its face
        // to 3.
        Assert.Equal(3f, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance, 4);

        SceneObject ball = Ball("Ball", new Vector3(0f, 5f, 0f), 0.5f);
        ball.Get<SphereCollider>()!.Radius = 2f;
        Assert.Equal(3f, World.CastRay(Vector3.Zero, new Vector3(0f, 1f, 0f), 10f).Distance, 4);
    }

    [Fact]
    public void ADestroyedColliderAnswersUntilTheEndOfItsFrameAndThenLeaves()
    {
        SceneObject box = Box("Box", new Vector3(2f, 0f, 0f));
        Frames(1);
        bool seenInFrame = false, seenAfterFrame = false;
        var hook = CreateObject("Hook").Add<Probe>();
        hook.onFrame = () =>
        {
            // Limits the hook to one frame, so Destroy is called once and both readings, here and
            // in the after-frame step, belong to the frame in which the box was destroyed.
            if (Runtime.Time.FrameCount == 3)
            {
                box.Destroy();
                seenInFrame = World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit && World.TouchesSphere(new Vector3(2f, 0f, 0f), 0.1f);
            }
        };
        hook.onAfterFrame = () =>
        {
            if (Runtime.Time.FrameCount == 3)
            {
                seenAfterFrame = World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit;
            }
        };
        Frames(2);

        Assert.True(seenInFrame);
        Assert.True(seenAfterFrame);
        Assert.False(box.IsAlive);
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit);
        // The hook object carries no collider, so the count must drop to zero.
        Assert.Equal(0, World.ColliderCount);
    }

    /// <summary>
    /// Hundreds of colliders destroyed in one frame, in a shuffled order, leave the Jitter2 world together at its end:
    /// exactly their bodies go, whatever order the world's lists hold them in, and the rest still answer (boxes,
    /// balls and a moving body among them), also after a second such frame and physics steps.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CollidersDestroyedTogetherTakeExactlyTheirBodiesWithThem(int seed)
    {
        // 24 by 20 tiles make 480 objects; with 12 balls and the moving box there are 493. Balls
        // at height 25 and the box at 30 lie clear of the top row at 19, so no two objects share
        // an x and y, which the casts below need.
        List<SceneObject> all = TileBoard.Build(Runtime.Scene, string.Join('\n', Enumerable.Repeat(new string('#', 24), 20)));
        for (int i = 0; i < 12; i++)
        {
            all.Add(Ball($"Ball {i}", new Vector3(i * 2f, 25f, 0f), 0.4f));
        }
        SceneObject moving = Box("Moving", new Vector3(0f, 30f, 0f));
        moving.Add<PhysicsBody>(b => b.IsKinematic = true);
        all.Add(moving);
        Frames(1);
        // A fixed seed repeats the same shuffle on every run, so a failing order can be
        // reproduced.
        var random = new Random(seed);

        for (int round = 0; round < 2; round++)
        {
            SceneObject[] living = all.Where(o => o.IsAlive).ToArray();
            random.Shuffle(living);
            // Integer halving destroys 246 of 493 in the first round and 123 of the remaining 247
            // in the second, leaving 124.
            foreach (SceneObject o in living.Take(living.Length / 2))
            {
                o.Destroy();
            }
            // The destroyed colliders leave at the end of the first frame; the others let the
            // world carry on with what is left.
            Frames(3);

            // Counts only bodies tagged with a collider or a physics body, so anything else the
            // world holds does not disturb the comparison.
            var inWorld = World.Jitter.RigidBodies.Where(b => b.Tag is Collider || b.Tag is PhysicsBody).ToList();
            SceneObject[] left = all.Where(o => o.IsAlive).ToArray();
            Assert.Equal(left.Length, inWorld.Count);
            Assert.Equal(left.Length, World.ColliderCount);
            foreach (SceneObject o in all)
            {
                Vector3 at = o.Transform.Position;
                // Starts 3 in front of the object's centre. A box is met at 2.5 and a ball of
                // radius 0.4 at 2.6, both within 2.9. Destroyed objects are asked about too, and
                // their old place must answer with nothing.
                RayHit hit = World.CastRay(at - new Vector3(0f, 0f, 3f), Vector3.UnitZ, 2.9f);
                Assert.Equal(o.IsAlive ? o.Name : null, hit.Hit ? hit.Collider!.Name : null);
            }
        }
    }

    [Fact]
    public void ACollisionOffSwitchTakesTheColliderOutAtOnce()
    {
        SceneObject box = Box("Box", new Vector3(2f, 0f, 0f));
        BoxCollider collider = box.Get<BoxCollider>()!;

        collider.Enabled = false;
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit);
        collider.Enabled = true;
        Assert.True(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit);
        box.IsActive = false;
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit);
        // Switched back on first, so that the miss after DestroyNow comes from the destruction and
        // not from the inactive state.
        box.IsActive = true;
        box.DestroyNow();
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit);
        Assert.Equal(0, World.ColliderCount);
    }

    [Fact]
    public void ACopiedTemplateCollidesWhereItIsPlaced()
    {
        SceneObject template = SceneObject.CreateTemplate("Tile");
        template.Add<BoxCollider>(c => c.Size = new Vector3(0.5f));
        // The ray runs from x = -5 to 5 straight through the origin, where the template lies, and
        // must not hit it. Only the copy collides, with its face at 3 - 0.25 = 2.75.
        Assert.False(World.CastRay(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 10f).Hit);

        Runtime.Copy(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);

        Assert.Equal(2.75f, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance, 4);
    }

    [Fact]
    public void ASphereCheckSeesOverlapsButNotNearMisses()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: Layers.IndexOf("Ground"));
        int ground = Layers.Mask("Ground");

        // The ground's top is at height 0. A ball of radius 0.25 centred at 0.2 reaches down to
        // -0.05 and touches; centred at 0.3 it stops at 0.05 and misses.
        Assert.True(World.TouchesSphere(new Vector3(0f, 0.2f, 0f), 0.25f, ground));
        Assert.False(World.TouchesSphere(new Vector3(0f, 0.3f, 0f), 0.25f, ground));
        Assert.False(World.TouchesSphere(new Vector3(0f, 0.2f, 0f), 0.25f, Layers.Mask("Tile")));
        Assert.True(Runtime.Physics.TouchesSphere(new Vector3(4.9f, 0.2f, 4.9f), 0.25f, ground));
    }

    [Fact]
    public void AnOverlapQueryListsEveryColliderInTheBall()
    {
        TileBoard.Build(Runtime.Scene, "###\n###");
        var found = new List<Collider>();

        // The point (1.5, 0.5) is the corner shared by four tiles. Column 0 ends at x = 0.5, a
        // full unit away, so radius 0.3 cannot reach it.
        int count = World.OverlapSphere(new Vector3(1.5f, 0.5f, 0f), 0.3f, LayerTable.ALL, found);

        Assert.Equal(4, count);
        // Sorted by name first, so the test does not depend on the order in which the query lists
        // its finds.
        Assert.Equal(["Tile 1,0", "Tile 1,1", "Tile 2,0", "Tile 2,1"], found.Select(c => c.Name).Order().ToArray());
    }

    [Fact]
    public void BoundsFollowTheTransform()
    {
        SceneObject box = Box("Box", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 1f));
        box.Get<BoxCollider>()!.Centre = new Vector3(0f, 1f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        // The centre is (1, 2, 3) + (0, 1, 0) = (1, 3, 3). The half extents are (1, 1, 0.5), with
        // x doubled by the scale, which gives the corners below.
        AxisBox bounds = box.Get<BoxCollider>()!.Bounds;
        RayCastTests.AssertClose(new Vector3(0f, 2f, 2.5f), bounds.Min);
        RayCastTests.AssertClose(new Vector3(2f, 4f, 3.5f), bounds.Max);
        RayCastTests.AssertClose(new Vector3(1f, 3f, 3f), bounds.Centre);

        box.Transform.Position = Vector3.Zero;
        RayCastTests.AssertClose(new Vector3(-1f, 0f, -0.5f), box.Get<BoxCollider>()!.Bounds.Min);
    }
}
