using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>
/// A still collider that moves a little every frame (a tile on its way) keeps its place in the physics tree while it
/// stays in the box the tree has for it: every query must still find it where it is, and nowhere else, and a body
/// asleep on it must still wake and fall when it moves away.
/// </summary>
public class StillShapeMoveTests : PhysicsTest
{
    [Fact]
    public void AStillBoxThatCreepsAndJumpsIsFoundWhereItIsByEveryQuery()
    {
        SceneObject box = Box("Creeping", Vector3.Zero);
        // Others around it, so that the tree has boxes of its own to look through.
        for (int i = 0; i < 12; i++)
        {
            Box($"Still {i}", new Vector3(-6f + i, -3f, 4f));
        }
        Frames(1);
        for (int frame = 0; frame < 90; frame++)
        {
            Vector3 before = box.Transform.Position;
            box.Transform.Position += frame % 30 == 29 ? new Vector3(0f, 3f, 0f) : new Vector3(0.05f, 0f, 0.01f);
            Vector3 at = box.Transform.Position;

            // Asked at once, before any physics step could tidy the tree, and once more after a frame.
            for (int asked = 0; asked < 2; asked++)
            {
                Asks(box, before, at, frame);
                Frames(1);
            }
        }
    }

    private void Asks(SceneObject box, Vector3 before, Vector3 at, int frame)
    {
        Assert.True(World.TouchesSphere(at, 0.1f), $"frame {frame}: no touch at {at}");
        Assert.False(World.TouchesSphere(before + new Vector3(0f, 1.5f, 0f), 0.1f), $"frame {frame}: a touch above {before}");
        var met = new List<Collider>();
        Assert.Equal(1, World.OverlapSphere(at, 0.2f, LayerTable.ALL, met));
        // A long ray goes to the tree, not to the grid.
        RayHit hit = World.CastRay(at + new Vector3(0f, 20f, 0f), new Vector3(0f, -1f, 0f), 40f);
        Assert.Same(box.Get<BoxCollider>(), hit.Collider);
        Assert.Equal(at.Y + 0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void ABallAsleepOnAStillBoxFallsWhenTheBoxMovesAway()
    {
        SceneObject floor = Box("Floor", Vector3.Zero, new Vector3(2f, 0.2f, 2f));
        SceneObject ball = Ball("Ball", new Vector3(0f, 0.6f, 0f), 0.5f);
        PhysicsBody body = ball.Add<PhysicsBody>();
        Frames(300);
        float resting = ball.Transform.Position.Y;
        Assert.InRange(resting, 0.5f, 0.7f);
        // Asleep on the box: only the box's move can wake it.
        Assert.False(body.jbody!.IsActive);

        for (int frame = 0; frame < 60; frame++)
        {
            floor.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Frames(1);
        }

        Assert.True(ball.Transform.Position.Y < resting - 1f, $"the ball stayed at {ball.Transform.Position.Y}");
    }
}
