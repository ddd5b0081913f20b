/*
 * Checks when a trigger contact begins and who is told of it. Each test builds a small scene, runs
 * whole frames, and then reads the contacts that Probe components collected on both objects. Row
 * and Obstacle supply the shared setup, with the obstacle as the trigger and the tiles as plain
 * static boxes. Where timing inside a frame matters, the test acts through onFrame or InNextFrame
 * and compares readings taken there with readings taken after the frame.
 */
using System.Numerics;

namespace Kiln.Tests.Physics;

public class TriggerContactTests : PhysicsTest
{
    public enum Drive
    {
        Transform,
        Velocity,
    }

    /// <summary>A row of ten static tiles with gaps between them, each with a probe.</summary>
    private List<SceneObject> Row()
    {
        // Tile i spans i * 1.5 - 0.45 to i * 1.5 + 0.45, so neighbours are 0.6 apart: tile 0 ends
        // at 0.45 and tile 1 starts at 1.05. The list runs in rising x, which the order check in
        // the row test relies on.
        var tiles = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            SceneObject tile = Box($"Tile {i}", new Vector3(i * 1.5f, 0f, 0f), new Vector3(0.9f), layer: 2);
            tile.Add<Probe>();
            tiles.Add(tile);
        }
        return tiles;
    }

    private SceneObject Obstacle(Vector3 start)
    {
        // The ball is both the trigger and the holder of the body, so the tiles need neither.
        // Being kinematic, it goes only where a test puts it or where its velocity takes it.
        SceneObject obstacle = Ball("Obstacle", start, 0.3f, layer: 1, trigger: true);
        obstacle.Add<PhysicsBody>(b => b.IsKinematic = true);
        obstacle.Add<Probe>();
        return obstacle;
    }

    /// <summary>
    /// The same path is driven in two ways, by writing the transform each frame and by giving the
    /// body a velocity, and both must produce the same contacts.
    /// </summary>
    [Theory]
    [InlineData(Drive.Transform)]
    [InlineData(Drive.Velocity)]
    public void AKinematicObstacleThroughARowOfTilesTellsEachBeginOnce(Drive drive)
    {
        List<SceneObject> tiles = Row();
        SceneObject obstacle = Obstacle(new Vector3(-2f, 0f, 0f));
        const float SPEED = 3f;
        if (drive == Drive.Transform)
        {
            obstacle.Get<Probe>()!.onFrame = () => obstacle.Transform.Move(new Vector3(SPEED * Runtime.Time.FrameTime, 0f, 0f));
        }
        else
        {
            obstacle.Get<PhysicsBody>()!.Velocity = new Vector3(SPEED, 0f, 0f);
        }

        // Seven seconds at speed 3 cover 21 units, from x = -2 to about 19. The last tile ends at
        // 13.95, so a ball of radius 0.3 has left it once its centre is past 14.25.
        Frames(60 * 7);

        Assert.True(obstacle.Transform.Position.X > 15f, $"The obstacle only got to {obstacle.Transform.Position}.");
        Probe own = obstacle.Get<Probe>()!;
        // Comparing whole sequences proves three things together: no tile is missed, none is
        // repeated, and the begins arrive in the order in which the ball meets the tiles.
        Assert.Equal(tiles.Select(t => t.Get<BoxCollider>()), own.contacts.Select(c => c.Other));
        foreach (SceneObject tile in tiles)
        {
            Assert.Equal(1, tile.Get<Probe>()!.ContactsWith(obstacle.Get<SphereCollider>()!));
        }
    }

    [Fact]
    public void ABeginIsToldAgainOnlyAfterTheOverlapEnded()
    {
        SceneObject tile = Box("Tile", Vector3.Zero);
        tile.Add<Probe>();
        SceneObject obstacle = Obstacle(new Vector3(-2f, 0f, 0f));

        // The unit tile reaches from -0.5 to 0.5 and the ball has radius 0.3, so it overlaps at 0,
        // 0.2 and -0.2 and is clear at -2. The first four places are one overlap, the two at -2
        // end it, and the last 0 starts a second, which gives two contacts.
        foreach (float x in new[] { 0f, 0.2f, -0.2f, 0f, -2f, -2f, 0f })
        {
            obstacle.Transform.Position = new Vector3(x, 0f, 0f);
            Frames(2);
        }

        Assert.Equal(2, tile.Get<Probe>()!.contacts.Count);
        Assert.Equal(2, obstacle.Get<Probe>()!.contacts.Count);
    }

    [Fact]
    public void AMoverWalkingIntoAStaticTriggerAndStandingInItIsToldOnce()
    {
        TileBoard.Build(Runtime.Scene, "##########");
        // The gate fills x from 4.5 to 5.5 and stands on the board's top, from height 0.5 to 2.5.
        // The runner, with radius 0.3, first reaches it at about x = 4.2.
        SceneObject gate = Box("Gate", new Vector3(5f, 1.5f, 0f), new Vector3(1f, 2f, 1f), trigger: true);
        Probe gateProbe = gate.Add<Probe>();
        var runner = CreateObject("Runner");
        runner.Transform.Position = new Vector3(1f, TileBoard.TOP + 0.05f, 0f);
        CharacterMover mover = runner.Add<CharacterMover>(m =>
        {
            m.Radius = 0.3f;
            m.Height = 1.6f;
            // Half of the height, so the capsule's lowest point is the object's own position and
            // the start height above can be given as tile top plus 0.05.
            m.Centre = new Vector3(0f, 0.8f, 0f);
        });
        Probe runnerProbe = runner.Add<Probe>();
        float fall = 0f;
        bool walking = true;
        runnerProbe.onFrame = () =>
        {
            float dt = Runtime.Time.FrameTime;
            // On the ground a small constant downward speed keeps pressing the mover onto the
            // tiles; in the air the speed builds up by gravity. Move is thus called every frame,
            // also while the runner stands in the gate.
            fall = mover.IsGrounded ? -1f : fall - 9.81f * dt;
            float walk = walking && runner.Transform.Position.X < 5f ? 2f : 0f;
            mover.Move(new Vector3(walk * dt, fall * dt, 0f));
        };

        // Four units at speed 2 take two seconds, so three are enough to reach x = 5. The five
        // seconds that follow would reveal a begin repeated while standing still.
        Frames(3 * 60);
        Assert.True(runner.Transform.Position.X >= 5f);
        walking = false;
        Frames(5 * 60);

        Assert.Equal(1, gateProbe.ContactsWith(mover));
        Assert.Equal(1, runnerProbe.ContactsWith(gate.Get<BoxCollider>()!));
        // The tiles underfoot are touched the whole time but are not triggers, so the gate stays
        // the only entry.
        Assert.Single(runnerProbe.contacts);
        Assert.True(World.AreTouching(mover, gate.Get<BoxCollider>()!));
    }

    [Fact]
    public void AMoveThatEntersATriggerIsToldBeforeTheMoveReturns()
    {
        SceneObject diamond = Ball("Diamond", new Vector3(1f, 0f, 0f), 0.25f, trigger: true);
        Probe diamondProbe = diamond.Add<Probe>();
        var runner = CreateObject("Runner");
        CharacterMover mover = runner.Add<CharacterMover>(m =>
        {
            m.Radius = 0.25f;
            m.Height = 1f;
        });
        Frames(1);

        // Starting at -1 makes both checks fail if the action never runs, since neither expected
        // count is -1.
        int toldBefore = -1, toldAfter = -1;
        InNextFrame(() =>
        {
            toldBefore = diamondProbe.contacts.Count;
            // The diamond's near side is at x = 0.75 and the mover's front at 0.25. A move of 0.6
            // brings the front to 0.85, inside the diamond, and the count is read again before any
            // physics step could report it.
            mover.Move(new Vector3(0.6f, 0f, 0f));
            toldAfter = diamondProbe.contacts.Count;
        });

        Assert.Equal(0, toldBefore);
        Assert.Equal(1, toldAfter);
        Frames(10);
        Assert.Single(diamondProbe.contacts);
    }

    [Fact]
    public void NoContactWithoutATriggerOrWithoutABody()
    {
        // Two overlapping static triggers: neither side has a body.
        SceneObject a = Box("A", Vector3.Zero, trigger: true);
        SceneObject b = Box("B", new Vector3(0.5f, 0f, 0f), trigger: true);
        a.Add<Probe>();
        b.Add<Probe>();
        // A body resting on a solid tile: nobody is a trigger.
        SceneObject floor = Box("Floor", new Vector3(5f, 0f, 0f));
        floor.Add<Probe>();
        // The crate's underside and the floor's top are both at height 0.5, so they touch from the
        // start and the body stays in contact while the frames run.
        SceneObject crate = Box("Crate", new Vector3(5f, 1f, 0f));
        crate.Add<PhysicsBody>();
        crate.Add<Probe>();

        Frames(60);

        Assert.Empty(a.Get<Probe>()!.contacts);
        Assert.Empty(b.Get<Probe>()!.contacts);
        Assert.Empty(floor.Get<Probe>()!.contacts);
        Assert.Empty(crate.Get<Probe>()!.contacts);
    }

    [Fact]
    public void EveryComponentOnBothObjectsIsToldWithTheOtherCollider()
    {
        SceneObject tile = Box("Tile", Vector3.Zero);
        Probe first = tile.Add<Probe>();
        Probe second = tile.Add<Probe>();
        Probe off = tile.Add<Probe>();
        off.Enabled = false;
        // The ball's underside starts at 1.75 and the tile's top is at 0.5, so it must fall 1.25
        // before the contact begins. Here the trigger is on the moving side and the tile is solid.
        SceneObject falling = Ball("Falling", new Vector3(0f, 2f, 0f), 0.25f, trigger: true);
        falling.Add<PhysicsBody>();
        Probe fallingProbe = falling.Add<Probe>();

        Frames(60);

        Collider ball = falling.Get<SphereCollider>()!;
        Assert.Single(first.contacts);
        Assert.Same(ball, first.contacts[0].Other);
        Assert.Single(second.contacts);
        // A disabled component is skipped even though its two enabled neighbours on the same
        // object are told.
        Assert.Empty(off.contacts);
        Assert.Single(fallingProbe.contacts);
        Assert.Same(tile.Get<BoxCollider>(), fallingProbe.contacts[0].Other);
    }

    [Fact]
    public void ADestroyedColliderKeepsItsContactsUntilTheEndOfTheFrame()
    {
        SceneObject tile = Box("Tile", Vector3.Zero);
        tile.Add<Probe>();
        SceneObject obstacle = Obstacle(Vector3.Zero);
        Frames(2);
        Assert.Single(obstacle.Get<Probe>()!.contacts);
        Collider ball = obstacle.Get<SphereCollider>()!;
        Collider tileCollider = tile.Get<BoxCollider>()!;

        bool touchingAfterDestroy = false;
        InNextFrame(() =>
        {
            tile.Destroy();
            // Destroy only marks the tile until the frame ends, so the pair still counts as
            // touching here; the same question after the frame is answered with false.
            touchingAfterDestroy = World.AreTouching(ball, tileCollider);
        });
        Assert.True(touchingAfterDestroy);
        Assert.False(World.AreTouching(ball, tileCollider));

        // A new tile in the same place is a new contact.
        SceneObject again = Box("Again", Vector3.Zero);
        Frames(2);
        // The probe keeps its earlier entry, so the new tile's contact is the second one, at index
        // 1.
        Assert.Equal(2, obstacle.Get<Probe>()!.contacts.Count);
        Assert.Same(again.Get<BoxCollider>(), obstacle.Get<Probe>()!.contacts[1].Other);
    }

    [Fact]
    public void AHandlerThatDestroysAtOnceDoesNotBreakTheTelling()
    {
        SceneObject tile = Box("Tile", Vector3.Zero);
        Probe tileProbe = tile.Add<Probe>();
        SceneObject obstacle = Obstacle(new Vector3(0.2f, 0f, 0f));
        // Added after the obstacle's own probe, and it destroys the tile in the middle of the
        // telling. The obstacle's probe still gets its contact, while the tile is gone before its
        // probe hears anything, and no error may be logged.
        var killer = obstacle.Add<Killer>();
        killer.victim = tile;

        Frames(3);

        Assert.False(tile.IsAlive);
        Assert.Empty(tileProbe.contacts);
        Assert.Single(obstacle.Get<Probe>()!.contacts);
        Assert.Empty(Log.Errors);
    }

    private sealed class Killer : Component
    {
        public SceneObject? victim;

        protected override void OnTriggerContact(Collider other) => victim?.DestroyNow();
    }
}
